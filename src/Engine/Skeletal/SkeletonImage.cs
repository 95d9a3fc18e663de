using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Engine.Skeletal;

/// <summary>
/// A skeleton drawn by a canvas as one of its graphics: in the canvas's order, clipped by the rect
/// and stencil masks above it, tinted by the graphic's colour. Skeleton units are the rect's units,
/// the origin at its pivot. A canvas draws a graphic with one texture, so only the first atlas page
/// is drawn (the content builder packs a skeleton onto one page when it fits), every slot with the
/// graphic's material. Pointers hit it inside the drawn triangles' bounds.
/// </summary>
public sealed class SkeletonImage : Graphic, ITicked
{
    public SkeletonData? SkeletonData;

    public string Skin = string.Empty;

    /// <summary>The animation set on track 0 when the skeleton is made; empty for none.</summary>
    public string Animation = string.Empty;

    public bool Loop = true;

    public float TimeScale = 1f;

    public AnimationUpdateMode UpdateMode = AnimationUpdateMode.Scaled;

    private readonly SkeletonMesh _mesh = new();
    private Skeleton? _skeleton;
    private SkeletonPlayer? _player;
    private bool _warnedPages;

    public Skeleton? Skeleton => _skeleton ?? (SkeletonData is null ? null : Initialize());

    public SkeletonPlayer? Player
    {
        get
        {
            _ = Skeleton;
            return _player;
        }
    }

    public override Texture MainTexture => Skeleton?.Data.Pages is [{ Texture: { } page }, ..] ? page : base.MainTexture;

    int ITicked.TickSlot { get; set; } = -1;

    public Skeleton? Initialize()
    {
        _skeleton = SkeletonData is null ? null : SkeletonSetup.Create(SkeletonData, Skin, Name);
        _player = _skeleton is null ? null : new SkeletonPlayer(_skeleton.Data);
        if (_player is not null)
        {
            SkeletonSetup.Start(_player, Animation, Loop, Name);
        }

        SetAllDirty();
        return _skeleton;
    }

    public override bool IsRaycastHit(Vector2 localPoint) => _mesh.Bounds.Contains(localPoint);

    void ITicked.Tick()
    {
        if (Skeleton is not { } skeleton)
        {
            return;
        }

        var deltaTime = UpdateMode == AnimationUpdateMode.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _player!.Update(deltaTime * TimeScale);
        _player.Apply(skeleton);
        SetVerticesDirty();
    }

    protected override void PopulateMesh(VertexBuilder builder)
    {
        if (Skeleton is not { } skeleton)
        {
            return;
        }

        _mesh.Build(skeleton, Color);
        var mesh = _mesh.Mesh;
        var firstPage = skeleton.Data.Pages.Count > 0 ? skeleton.Data.Pages[0] : null;
        var ranges = _mesh.Ranges;
        for (var r = 0; r < ranges.Count; r++)
        {
            var range = ranges[r];
            if (range.Page != firstPage)
            {
                WarnPagesOnce(skeleton);
                continue;
            }

            var offset = builder.VertexCount - range.VertexStart;
            for (var v = range.VertexStart; v < range.VertexStart + range.VertexCount; v++)
            {
                var uv = mesh.Uv0[v];
                builder.AddVertex(mesh.Positions[v], mesh.Colors[v], new Vector2(uv.X, uv.Y));
            }

            for (var i = range.Start; i < range.Start + range.Count; i += 3)
            {
                builder.AddTriangle(mesh.Indices[i] + offset, mesh.Indices[i + 1] + offset, mesh.Indices[i + 2] + offset);
            }
        }
    }

    protected override void OnCreate()
    {
        if (_skeleton is null && SkeletonData is not null)
        {
            Initialize();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Runtime.Current.Skeletons.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Runtime.Current.Skeletons.Remove(this);
    }

    private void WarnPagesOnce(Skeleton skeleton)
    {
        if (!_warnedPages)
        {
            _warnedPages = true;
            Log.Warning($"Skeleton '{skeleton.Data.Name}' on '{Name}' spans {skeleton.Data.Pages.Count} atlas pages; a skeleton image draws only the first.");
        }
    }
}
