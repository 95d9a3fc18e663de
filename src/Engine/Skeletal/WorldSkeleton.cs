using Engine.Animation;
using Engine.Loop;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// A skeleton drawn in the world like every renderer: sorted by sorting layer and order (or its
/// sorting group's), among the overlays when it lies below a screen-space canvas, and tested against
/// sprite masks by its mask interaction. Skeleton units are the object's local units. Its mesh is
/// built when a camera first draws it in a frame, one draw call per run of slots sharing an atlas
/// page and blend, with the page's shared material, so consecutive skeletons of one atlas batch on
/// the device.
/// </summary>
public abstract class WorldSkeleton : DrawableRenderer, ITicked
{
    public SkeletonData? SkeletonData;

    /// <summary>The skin the skeleton starts in; empty for the default skin alone.</summary>
    public string Skin = string.Empty;

    /// <summary>Multiplies every slot's colour (and the skeleton's own) when drawn.</summary>
    public Color Color = Color.White;

    public AnimationUpdateMode UpdateMode = AnimationUpdateMode.Scaled;

    private readonly SkeletonMesh _mesh = new();
    private Skeleton? _skeleton;
    private int _builtFrame = -1;

    /// <summary>The posed skeleton; made from <see cref="SkeletonData"/> on first use.</summary>
    public Skeleton? Skeleton => _skeleton ?? (SkeletonData is null ? null : Initialize());

    /// <summary>The triangles as last built for drawing.</summary>
    public SkeletonMesh Mesh => _mesh;

    int ITicked.TickSlot { get; set; } = -1;

    protected override bool HasContent => Skeleton is not null;

    /// <summary>Makes the skeleton (again) from the fields: setup pose in the skin; a derived kind starts its animation.</summary>
    public virtual Skeleton? Initialize()
    {
        _skeleton = SkeletonData is null ? null : SkeletonSetup.Create(SkeletonData, Skin, Name);
        return _skeleton;
    }

    protected override void Draw(RenderContext context)
    {
        if (Skeleton is not { } skeleton)
        {
            return;
        }

        // Several cameras may draw it in one frame; the pose is built once.
        var frame = Runtime.Current.Time.FrameCount;
        if (_builtFrame != frame)
        {
            _builtFrame = frame;
            _mesh.Build(skeleton, Color);
        }

        var model = Transform.LocalToWorld;
        var ranges = _mesh.Ranges;
        for (var i = 0; i < ranges.Count; i++)
        {
            var range = ranges[i];
            context.Device.DrawMesh(_mesh.Mesh, model, range.Page.MaterialFor(range.Blend), 0, range.Start, range.Count);
        }
    }

    void ITicked.Tick()
    {
        if (Skeleton is { } skeleton)
        {
            Advance(skeleton, UpdateMode == AnimationUpdateMode.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
    }

    /// <summary>Poses the skeleton for this frame and computes its world transforms.</summary>
    private protected abstract void Advance(Skeleton skeleton, float deltaTime);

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
}
