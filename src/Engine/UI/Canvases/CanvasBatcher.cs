using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Walks a sorting canvas's tree each frame in hierarchy order: rebuilds the graphics that need it,
/// lists what is drawn, and rebuilds the batch meshes only when that list differs from last frame's.
/// The walk allocates nothing once its lists have grown.
/// </summary>
internal sealed class CanvasBatcher
{
    private readonly Canvas _canvas;
    private readonly List<Graphic> _graphics = [];
    private readonly List<RaycastEntry> _raycastables = [];
    private readonly List<Batch> _batches = [];
    private readonly List<Mesh> _meshes = [];
    private List<DrawEntry> _entries = [];
    private List<DrawEntry> _previous = [];
    private List<Rect> _clips = [];
    private List<Rect> _previousClips = [];
    private Matrix4x4 _worldToCanvas;
    private AdditionalCanvasShaderChannels _channels;
    private bool _invalid = true;
    private int _vertexCapacity;
    private int _indexCapacity;

    public CanvasBatcher(Canvas canvas)
    {
        _canvas = canvas;
    }

    public IReadOnlyList<Graphic> Graphics => _graphics;

    public IReadOnlyList<RaycastEntry> Raycastables => _raycastables;

    public IReadOnlyList<Rect> Clips => _clips;

    public int BatchCount => _batches.Count;

    public void Invalidate() => _invalid = true;

    /// <summary>Walks the tree; true when the batches were rebuilt.</summary>
    public bool Update()
    {
        (_entries, _previous) = (_previous, _entries);
        (_clips, _previousClips) = (_previousClips, _clips);
        _entries.Clear();
        _clips.Clear();
        _graphics.Clear();
        _raycastables.Clear();
        _worldToCanvas = _canvas.Transform.WorldToLocal;
        Visit(_canvas.Transform, 1f, -1, -1, 0, isRoot: true);

        // The streams passed are the canvas's own and those its graphics' shaders ask for; a change
        // rebuilds every batch, since a mesh carries a stream for all of its vertices or none.
        var channels = _canvas.AdditionalShaderChannels;
        for (var i = 0; i < _graphics.Count; i++)
        {
            channels |= _graphics[i].RequiredShaderChannels;
        }

        if (channels != _channels)
        {
            _channels = channels;
            _invalid = true;
        }

        var changed = _invalid ? 0 : FirstDifference();
        if (changed < 0)
        {
            return false;
        }

        _invalid = false;
        RebuildBatches(changed);
        return true;
    }

    public void Draw(RenderContext context)
    {
        var device = context.Device;
        var model = _canvas.Transform.LocalToWorld;
        foreach (var batch in _batches)
        {
            device.SetScissor(batch.Clip >= 0 ? ToPixels(_clips[batch.Clip], model, context) : null);
            device.SetStencil(batch.Stencil);
            device.DrawMesh(batch.Mesh, model, batch.Material);
        }

        device.SetScissor(null);
        device.SetStencil(StencilState.Off);
    }

    /// <summary>The bounds of a rect transform in this canvas's space.</summary>
    public Rect ToCanvasSpace(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, _worldToCanvas);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private void Visit(Transform t, float alpha, int clip, int hitClip, int depth, bool isRoot)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy)
        {
            return;
        }

        Graphic? graphic = null;
        CanvasGroup? group = null;
        RectMask? rectMask = null;
        Mask? mask = null;
        var components = so.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when !isRoot && nested.IsActiveAndEnabled && nested.OverrideSorting:
                    return;
                case Graphic g when graphic is null && g.IsActiveAndEnabled:
                    graphic = g;
                    break;
                case CanvasGroup g when group is null && g.IsActiveAndEnabled:
                    group = g;
                    break;
                case RectMask m when rectMask is null && m.IsActiveAndEnabled:
                    rectMask = m;
                    break;
                case Mask m when mask is null && m.IsActiveAndEnabled:
                    mask = m;
                    break;
            }
        }

        if (group is not null)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }

        if (rectMask is not null && t is RectTransform maskRect)
        {
            var r = ToCanvasSpace(maskRect);
            var outer = clip;
            clip = AddClip(clip >= 0 ? Rect.Intersect(_clips[clip], r) : r);

            // Raycasts are clipped by stencil masks too, so their clip may be narrower than the scissor's.
            hitClip = hitClip == outer ? clip : AddClip(Rect.Intersect(_clips[hitClip], r));
        }

        var masking = mask is not null && graphic is not null;
        if (graphic is not null)
        {
            graphic.RebuildIfNeeded(_canvas);
            graphic.Canvas = _canvas;
            var stencil = depth > 0 && graphic.Maskable ? new StencilState(StencilOperation.TestEqual, depth) : StencilState.Off;
            if (masking)
            {
                Add(graphic, alpha, clip, new StencilState(StencilOperation.WriteIncrement, depth));
                depth++;
                if (mask!.ShowMaskGraphic)
                {
                    Add(graphic, alpha, clip, new StencilState(StencilOperation.TestEqual, depth));
                }

                var r = ToCanvasSpace(graphic.RectTransform);
                hitClip = AddClip(hitClip >= 0 ? Rect.Intersect(_clips[hitClip], r) : r);
            }
            else if (clip < 0 || _clips[clip].Overlaps(ToCanvasSpace(graphic.RectTransform)))
            {
                Add(graphic, alpha, clip, stencil);
            }

            _graphics.Add(graphic);
            _raycastables.Add(new RaycastEntry(graphic, hitClip));
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), alpha, clip, hitClip, depth, isRoot: false);
        }

        if (masking)
        {
            Add(graphic!, alpha, clip, new StencilState(StencilOperation.WriteDecrement, depth));
        }
    }

    private void Add(Graphic graphic, float alpha, int clip, StencilState stencil)
    {
        // Faded out by its groups, a graphic costs no vertices; masks still write their shape.
        if (alpha <= 0f && stencil.Operation is not (StencilOperation.WriteIncrement or StencilOperation.WriteDecrement))
        {
            return;
        }

        var material = Runtime.Current.UI.MaterialFor(graphic.MaterialForRendering, graphic.MainTexture);
        _entries.Add(new DrawEntry(graphic, graphic.BatchVersion, graphic.Transform.Version, graphic.TintColor, alpha, clip, stencil, material, graphic.MainTexture));
    }

    private int AddClip(Rect rect)
    {
        _clips.Add(rect);
        return _clips.Count - 1;
    }

    /// <summary>The first entry that differs from last frame's, or -1 when the frame draws the same.</summary>
    private int FirstDifference()
    {
        if (_clips.Count != _previousClips.Count)
        {
            return 0;
        }

        for (var i = 0; i < _clips.Count; i++)
        {
            if (_clips[i] != _previousClips[i])
            {
                return 0;
            }
        }

        var common = Math.Min(_entries.Count, _previous.Count);
        for (var i = 0; i < common; i++)
        {
            if (!_entries[i].Equals(_previous[i]))
            {
                return i;
            }
        }

        return _entries.Count == _previous.Count ? -1 : common;
    }

    /// <summary>
    /// Rebuilds the batches from the one holding the first changed entry on; earlier batches keep
    /// their meshes. The batch before is redone too when the change may now merge into it.
    /// </summary>
    private void RebuildBatches(int changed)
    {
        var b = 0;
        while (b < _batches.Count && _batches[b].EndEntry <= changed)
        {
            b++;
        }

        var join = b > 0 && (b == _batches.Count || changed <= _batches[b].StartEntry) && MayJoin(_batches[b - 1], changed);
        var restart = join ? b - 1 : b;

        // Entries between the kept batches and the change drew nothing, so going on from the end of
        // the kept batches misses no entry (the changed one may only now have vertices) and repeats none.
        var startEntry = join ? _batches[b - 1].StartEntry : b > 0 ? _batches[b - 1].EndEntry : 0;
        _batches.RemoveRange(restart, _batches.Count - restart);

        var channels = _channels;
        Mesh? mesh = null;
        var key = default(Batch);
        for (var i = startEntry; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Graphic.Vertices.VertexCount == 0)
            {
                continue;
            }

            if (mesh is null || key.Material != entry.Material || key.Clip != entry.Clip || key.Stencil != entry.Stencil)
            {
                if (mesh is not null)
                {
                    _batches.Add(key);
                }

                mesh = NextMesh(_batches.Count);
                key = new Batch(mesh, entry.Material, entry.Clip, entry.Stencil, i, i + 1);
            }

            Append(mesh, entry, channels);
            key = key with { EndEntry = i + 1 };
        }

        if (mesh is not null)
        {
            _batches.Add(key);
        }

        Runtime.Current.UI.CountBatchRebuild();
    }

    /// <summary>Whether entries from the given one on may now continue the batch before them.</summary>
    private bool MayJoin(Batch previous, int from)
    {
        for (var i = from; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Graphic.Vertices.VertexCount > 0)
            {
                return e.Material == previous.Material && e.Clip == previous.Clip && e.Stencil == previous.Stencil;
            }
        }

        return false;
    }

    private Mesh NextMesh(int index)
    {
        if (index == _meshes.Count)
        {
            var added = new Mesh { Name = $"{_canvas.Name} batch {index}" };
            _meshes.Add(added);
            Reserve(added, _canvas.AdditionalShaderChannels);
        }

        var mesh = _meshes[index];
        mesh.Clear();
        return mesh;
    }

    private void Append(Mesh mesh, in DrawEntry entry, AdditionalCanvasShaderChannels channels)
    {
        var vertices = entry.Graphic.Vertices;
        var toCanvas = entry.Graphic.Transform.LocalToWorld * _worldToCanvas;
        var tint = entry.Tint;
        tint.A *= entry.Alpha;
        var plain = tint == Color.White;
        var start = mesh.Positions.Count;
        if (start + vertices.VertexCount > mesh.Positions.Capacity || mesh.Indices.Count + vertices.IndexCount > mesh.Indices.Capacity)
        {
            Reserve(mesh, start + vertices.VertexCount, mesh.Indices.Count + vertices.IndexCount, channels);
        }

        for (var i = 0; i < vertices.VertexCount; i++)
        {
            var v = vertices.GetVertex(i);
            mesh.Positions.Add(Vector3.Transform(v.Position, toCanvas));
            mesh.Colors.Add(plain ? v.Color : (Color32)((Color)v.Color * tint));
            mesh.Uv0.Add(v.Uv0);
            if ((channels & AdditionalCanvasShaderChannels.TexCoord1) != 0)
            {
                mesh.Uv1.Add(v.Uv1);
            }

            if ((channels & AdditionalCanvasShaderChannels.TexCoord2) != 0)
            {
                mesh.Uv2.Add(v.Uv2);
            }

            if ((channels & AdditionalCanvasShaderChannels.TexCoord3) != 0)
            {
                mesh.Uv3.Add(v.Uv3);
            }

            // Mesh effects carry data in these two (an outline's width and colour), so they turn
            // with the graphic but keep their length; a zero vector stays zero.
            if ((channels & AdditionalCanvasShaderChannels.Normal) != 0)
            {
                mesh.Normals.Add(Vector3.TransformNormal(v.Normal, toCanvas));
            }

            if ((channels & AdditionalCanvasShaderChannels.Tangent) != 0)
            {
                var t = Vector3.TransformNormal(new Vector3(v.Tangent.X, v.Tangent.Y, v.Tangent.Z), toCanvas);
                mesh.Tangents.Add(new Vector4(t, v.Tangent.W));
            }
        }

        var indices = vertices.Indices;
        for (var i = 0; i < indices.Count; i++)
        {
            mesh.Indices.Add(start + indices[i]);
        }

        mesh.MarkChanged();
    }

    /// <summary>
    /// Grows the batch meshes to hold the largest batch this canvas has needed so far, all of them at
    /// once. What a batch holds moves from one mesh to the next as a list scrolls or rows show and
    /// hide; sized alike, no mesh grows again until some batch is bigger than any before.
    /// </summary>
    private void Reserve(Mesh mesh, int vertices, int indices, AdditionalCanvasShaderChannels channels)
    {
        var vertexCapacity = Math.Max(_vertexCapacity, (int)BitOperations.RoundUpToPowerOf2((uint)vertices));
        var indexCapacity = Math.Max(_indexCapacity, (int)BitOperations.RoundUpToPowerOf2((uint)indices));
        if (vertexCapacity == _vertexCapacity && indexCapacity == _indexCapacity)
        {
            Reserve(mesh, channels);
            return;
        }

        _vertexCapacity = vertexCapacity;
        _indexCapacity = indexCapacity;
        foreach (var m in _meshes)
        {
            Reserve(m, channels);
        }
    }

    private void Reserve(Mesh mesh, AdditionalCanvasShaderChannels channels)
    {
        mesh.Positions.EnsureCapacity(_vertexCapacity);
        mesh.Colors.EnsureCapacity(_vertexCapacity);
        mesh.Uv0.EnsureCapacity(_vertexCapacity);
        mesh.Indices.EnsureCapacity(_indexCapacity);
        if ((channels & AdditionalCanvasShaderChannels.TexCoord1) != 0)
        {
            mesh.Uv1.EnsureCapacity(_vertexCapacity);
        }

        if ((channels & AdditionalCanvasShaderChannels.TexCoord2) != 0)
        {
            mesh.Uv2.EnsureCapacity(_vertexCapacity);
        }

        if ((channels & AdditionalCanvasShaderChannels.TexCoord3) != 0)
        {
            mesh.Uv3.EnsureCapacity(_vertexCapacity);
        }

        if ((channels & AdditionalCanvasShaderChannels.Normal) != 0)
        {
            mesh.Normals.EnsureCapacity(_vertexCapacity);
        }

        if ((channels & AdditionalCanvasShaderChannels.Tangent) != 0)
        {
            mesh.Tangents.EnsureCapacity(_vertexCapacity);
        }
    }

    private static RectInt ToPixels(Rect rect, in Matrix4x4 model, RenderContext context)
    {
        var toClip = model * context.View * context.Projection;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector4(i < 2 ? rect.XMin : rect.XMax, i % 2 == 0 ? rect.YMin : rect.YMax, 0, 1);
            var c = Vector4.Transform(corner, toClip);
            var w = c.W == 0 ? 1f : c.W;
            var pixel = new Vector2((c.X / w * 0.5f + 0.5f) * context.TargetWidth, (c.Y / w * 0.5f + 0.5f) * context.TargetHeight);
            min = Vector2.Min(min, pixel);
            max = Vector2.Max(max, pixel);
        }

        var x = (int)MathF.Round(min.X);
        var y = (int)MathF.Round(min.Y);
        return new RectInt(x, y, Math.Max(0, (int)MathF.Round(max.X) - x), Math.Max(0, (int)MathF.Round(max.Y) - y));
    }

    /// <summary>A draw: one mesh of consecutive entries [StartEntry, EndEntry) sharing material, clip and stencil.</summary>
    private readonly record struct Batch(Mesh Mesh, Material Material, int Clip, StencilState Stencil, int StartEntry, int EndEntry);
}
