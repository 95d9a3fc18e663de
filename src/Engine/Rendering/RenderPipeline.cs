using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// The render phase of a frame: every enabled camera in depth order draws the drawables it sees
/// (sorted by sorting layer, order and distance; a sorting group's members as one unit; sprite
/// masks marking the stencil over their range) and passes its image through the post-render hooks
/// on its object; then overlays draw on top by sorting layer and order, with the renderers below
/// them (effects inside screen-space panels) sorted in among them.
/// </summary>
public sealed class RenderPipeline
{
    private readonly List<Camera> _cameras = [];
    private readonly List<IDrawable> _drawables = [];
    private readonly List<IOverlayDrawable> _overlays = [];
    private readonly List<SpriteMask> _masks = [];
    private readonly List<bool> _drawableInOverlay = [];
    private readonly List<bool> _maskInOverlay = [];
    private readonly List<SortEntry> _visible = [];
    private readonly List<IPostRenderImage> _postHooks = [];
    private readonly Comparison<SortEntry> _drawOrder = SortEntry.Compare;
    private readonly Comparison<Camera> _cameraOrder = static (a, b) => a.Depth.CompareTo(b.Depth);
    private IRenderDevice _device;
    private RenderContext _context;
    private int _pass;
    private int _listed;

    internal RenderPipeline(IRenderDevice device)
    {
        _device = device;
        _context = new RenderContext(device);
    }

    public IRenderDevice Device
    {
        get => _device;
        set
        {
            _device = value ?? throw new ArgumentNullException(nameof(value));
            _context = new RenderContext(value);
        }
    }

    public RenderTexturePool TemporaryTargets { get; } = new();

    /// <summary>One material per base material and texture, shared by every drawer of that pair.</summary>
    public TextureMaterials Materials { get; } = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Frames drawn so far; a steady screen test can compare it.</summary>
    public int FramesRendered { get; private set; }

    public void AddDrawable(IDrawable drawable)
    {
        if (!_drawables.Contains(drawable))
        {
            _drawables.Add(drawable);
        }
    }

    public void RemoveDrawable(IDrawable drawable) => _drawables.Remove(drawable);

    public void AddOverlay(IOverlayDrawable overlay)
    {
        if (!_overlays.Contains(overlay))
        {
            _overlays.Add(overlay);
        }
    }

    public void RemoveOverlay(IOverlayDrawable overlay) => _overlays.Remove(overlay);

    /// <summary>Enabled sorting groups; while there are none, drawables are not asked for one.</summary>
    internal int SortingGroupCount { get; set; }

    internal void AddMask(SpriteMask mask)
    {
        if (!_masks.Contains(mask))
        {
            _masks.Add(mask);
        }
    }

    internal void RemoveMask(SpriteMask mask) => _masks.Remove(mask);

    /// <summary>
    /// Draws one camera now, outside the frame's render phase, into its target texture or the frame;
    /// with <paramref name="withOverlays"/> the screen-space overlays follow, scaled to that target.
    /// </summary>
    internal void RenderAlone(Camera camera, bool withOverlays)
    {
        ClassifyOverlayContent();
        RenderCamera(_device, camera);
        if (withOverlays)
        {
            RenderOverlays(_device, camera.TargetTexture);
        }

        _device.SetTarget(null);
    }

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void Render()
    {
        var device = _device;
        device.BeginFrame();
        ClassifyOverlayContent();
        _cameras.Sort(_cameraOrder);
        var screenDrawn = false;
        foreach (var camera in _cameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                RenderCamera(device, camera);
                screenDrawn |= camera.TargetTexture is null;
            }
        }

        if (!screenDrawn)
        {
            // Without a camera on the screen nothing clears it, and a back buffer's old content is undefined.
            device.SetTarget(null);
            device.SetViewport(new RectInt(0, 0, device.FrameWidth, device.FrameHeight));
            device.Clear(Color.Black);
        }

        RenderOverlays(device, null);
        device.EndFrame();
        TemporaryTargets.EndFrame();
        FramesRendered++;
    }

    private void RenderCamera(IRenderDevice device, Camera camera)
    {
        _postHooks.Clear();
        var components = camera.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IPostRenderImage hook && c.IsActiveAndEnabled)
            {
                _postHooks.Add(hook);
            }
        }

        var finalTarget = camera.TargetTexture;
        var width = finalTarget?.Width ?? device.FrameWidth;
        var height = finalTarget?.Height ?? device.FrameHeight;
        var drawTarget = _postHooks.Count > 0 ? TemporaryTargets.Get(width, height) : finalTarget;

        device.SetTarget(drawTarget);
        var v = camera.Viewport;
        device.SetViewport(new RectInt((int)(v.X * width), (int)(v.Y * height), (int)(v.Width * width), (int)(v.Height * height)));
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                device.Clear(camera.BackgroundColor);
                break;
            case CameraClearFlags.DepthOnly:
                device.Clear(Color.Clear, clearColor: false);
                break;
        }

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        device.SetMatrices(view, projection);
        _context.Camera = camera;
        _context.View = view;
        _context.Projection = projection;
        _context.TargetWidth = width;
        _context.TargetHeight = height;

        CollectVisible(camera);
        DrawInOrder(_visible);
        _visible.Clear();
        device.SetScissor(null);
        device.SetStencil(StencilState.Off);

        if (drawTarget != finalTarget && drawTarget is not null)
        {
            RunPostHooks(drawTarget, finalTarget, width, height);
        }
    }

    private void RunPostHooks(RenderTexture source, RenderTexture? finalTarget, int width, int height)
    {
        for (var i = 0; i < _postHooks.Count; i++)
        {
            var last = i == _postHooks.Count - 1;
            var destination = last ? finalTarget : TemporaryTargets.Get(width, height);
            _postHooks[i].OnRenderImage(source, destination);
            TemporaryTargets.Release(source);
            if (destination is null)
            {
                break;
            }

            source = destination;
        }
    }

    private void CollectVisible(Camera camera)
    {
        _pass++;
        _listed = 0;
        for (var i = 0; i < _drawables.Count; i++)
        {
            var d = _drawables[i];
            if (!d.IsVisible || InOverlay(_drawableInOverlay, i))
            {
                continue;
            }

            if (d.TargetCamera is { } only ? only != camera : (camera.CullingMask & (1 << d.Layer)) == 0)
            {
                continue;
            }

            ListDrawable(d, d.DepthFrom(camera));
        }

        ListMasks(camera, inOverlay: false);
        _visible.Sort(_drawOrder);
    }

    private void ListDrawable(IDrawable d, float depth)
    {
        var group = SortingGroupCount > 0 && d is Scene.Component c ? SortingGroup.Enclosing(c.Transform) : null;
        List(group, new SortEntry(d, null, null, null, SortingLayers.ValueOf(d.SortingLayerName), d.SortingOrder, SortEntry.DrawablePhase, depth, _listed++));
    }

    private void ListMasks(Camera? camera, bool inOverlay)
    {
        for (var i = 0; i < _masks.Count; i++)
        {
            var mask = _masks[i];
            if (InOverlay(_maskInOverlay, i) != inOverlay || !mask.IsVisibleTo(camera))
            {
                continue;
            }

            var group = SortingGroupCount > 0 ? SortingGroup.Enclosing(mask.Transform) : null;
            var depth = camera is null ? 0f : mask.DepthFrom(camera);
            var (startLayer, startOrder) = mask.Key(end: false);
            var (endLayer, endOrder) = mask.Key(end: true);
            List(group, new SortEntry(null, null, null, mask, startLayer, startOrder, SortEntry.MaskStartPhase, depth, _listed++));
            List(group, new SortEntry(null, null, null, mask, endLayer, endOrder, SortEntry.MaskEndPhase, depth, _listed++));
        }
    }

    /// <summary>
    /// Marks the drawables and masks below a visible overlay (a screen-space canvas): they are drawn
    /// among the overlays, in screen space, not by the cameras.
    /// </summary>
    private void ClassifyOverlayContent()
    {
        _drawableInOverlay.Clear();
        foreach (var d in _drawables)
        {
            _drawableInOverlay.Add(d is Scene.Component c && d is not IOverlayDrawable && UnderOverlay(c.Transform));
        }

        _maskInOverlay.Clear();
        foreach (var mask in _masks)
        {
            _maskInOverlay.Add(UnderOverlay(mask.Transform));
        }
    }

    // One added while drawing (by a drawable's own code) was not classified: the cameras draw it.
    private static bool InOverlay(List<bool> marks, int index) => index < marks.Count && marks[index];

    private static bool UnderOverlay(Scene.Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IOverlayDrawable overlay && overlay.IsVisible)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Adds an entry to its group's members, listing the group (once per pass) with its own enclosing group.</summary>
    private void List(SortingGroup? group, SortEntry entry)
    {
        if (group is null)
        {
            _visible.Add(entry);
            return;
        }

        group.Members.Add(entry);
        if (group.ListedPass == _pass)
        {
            return;
        }

        group.ListedPass = _pass;
        var camera = _context.Camera;
        var depth = camera is null ? 0f : Vector3.Dot(group.Transform.Position - camera.Transform.Position, camera.Transform.Forward);
        var parent = group.Transform.Parent is { } above ? SortingGroup.Enclosing(above) : null;
        List(parent, new SortEntry(null, null, group, null, SortingLayers.ValueOf(group.SortingLayerName), group.SortingOrder, SortEntry.DrawablePhase, depth, _listed++));
    }

    private void DrawInOrder(List<SortEntry> entries)
    {
        foreach (var entry in entries)
        {
            if (entry.Drawable is { } drawable)
            {
                drawable.Draw(_context);
            }
            else if (entry.Overlay is { } overlay)
            {
                overlay.Draw(_context);
            }
            else if (entry.Group is { } group)
            {
                // A group's members sort among themselves; the list is the group's own and is emptied for the next pass.
                group.Members.Sort(_drawOrder);
                DrawInOrder(group.Members);
                group.Members.Clear();
            }
            else
            {
                entry.Mask!.DrawShape(_context, erase: entry.IsMaskEnd);
            }
        }
    }

    /// <summary>Draws the overlays, laid out for the frame, into the frame or scaled into a render texture.</summary>
    private void RenderOverlays(IRenderDevice device, RenderTexture? target)
    {
        if (_overlays.Count == 0)
        {
            return;
        }

        device.SetTarget(target);
        var width = target?.Width ?? device.FrameWidth;
        var height = target?.Height ?? device.FrameHeight;
        device.SetViewport(new RectInt(0, 0, width, height));
        var projection = Matrix4x4.CreateOrthographicOffCenter(0, device.FrameWidth, 0, device.FrameHeight, -1000f, 1000f);
        device.SetMatrices(Matrix4x4.Identity, projection);
        _context.Camera = null;
        _context.View = Matrix4x4.Identity;
        _context.Projection = projection;
        _context.TargetWidth = width;
        _context.TargetHeight = height;

        // Overlays first, so at equal layer and order a panel lies under the effects inside it.
        _pass++;
        _listed = 0;
        foreach (var overlay in _overlays)
        {
            if (overlay.IsVisible)
            {
                _visible.Add(new SortEntry(null, overlay, null, null, SortingLayers.ValueOf(overlay.SortingLayerName), overlay.SortingOrder, SortEntry.DrawablePhase, 0f, _listed++));
            }
        }

        for (var i = 0; i < _drawables.Count; i++)
        {
            if (InOverlay(_drawableInOverlay, i) && _drawables[i].IsVisible)
            {
                ListDrawable(_drawables[i], 0f);
            }
        }

        ListMasks(null, inOverlay: true);
        _visible.Sort(_drawOrder);
        DrawInOrder(_visible);
        _visible.Clear();
        device.SetScissor(null);
        device.SetStencil(StencilState.Off);
    }
}
