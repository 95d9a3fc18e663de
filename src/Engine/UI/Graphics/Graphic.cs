using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh in its own space (origin at the
/// pivot) and rebuilds it only when something that shapes it changed: its size, colour, sprite,
/// text, or a mesh modifier. Moving it, fading it (<see cref="CrossFadeColor"/>) or changing a
/// canvas group only re-batches the canvas.
/// </summary>
public abstract class Graphic : Component, IRequiresRectTransform
{
    [Serialize]
    private Color _color = Color.White;

    [Serialize]
    private Material? _material;

    [Serialize]
    private bool _raycastTarget = true;

    [Serialize]
    private bool _maskable = true;

    private readonly VertexBuilder _vertices = new();
    private bool _verticesDirty = true;
    private Vector2 _builtSize = new(float.NaN, float.NaN);
    private int _seenTransformVersion = -1;
    private Color _tint = Color.White;
    private Color _fadeFrom;
    private Color _fadeTo;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _fadeUnscaled;
    private bool _fading;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The colour of the graphic's vertices.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }

            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material set on the graphic, or null for the default UI material.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            if (_material == value)
            {
                return;
            }

            _material = value;
            SetMaterialDirty();
        }
    }

    public Material MaterialForRendering => _material ?? UIMaterials.Default;

    /// <summary>The texture drawn; plain white when the graphic has none.</summary>
    public virtual Texture MainTexture => UIMaterials.WhiteTexture;

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Whether stencil masks above clip this graphic.</summary>
    public bool Maskable
    {
        get => _maskable;
        set
        {
            _maskable = value;
            SetMaterialDirty();
        }
    }

    /// <summary>
    /// Vertex streams beyond position, colour and uv0 that the graphic's shader reads (an effect's
    /// data in uv1..uv3, normal, tangent): whichever canvas batches the graphic passes them too.
    /// </summary>
    public AdditionalCanvasShaderChannels RequiredShaderChannels { get; set; }

    /// <summary>The canvas that drew the graphic last; null before its first frame under one.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The mesh as last built, after mesh modifiers.</summary>
    public VertexBuilder Vertices => _vertices;

    /// <summary>How many times the mesh was built.</summary>
    public int RebuildCount { get; private set; }

    public bool IsVerticesDirty => _verticesDirty;

    /// <summary>The cross-fade colour multiplied in when batching (see <see cref="CrossFadeColor"/>).</summary>
    public Color TintColor => _tint;

    /// <summary>Grows when anything the canvas batches from this graphic changed.</summary>
    internal int BatchVersion { get; private set; }

    public void SetVerticesDirty() => _verticesDirty = true;

    public void SetMaterialDirty() => BatchVersion++;

    /// <summary>Tells layout that the preferred size of this graphic may have changed.</summary>
    public void SetLayoutDirty()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            Runtime.Current.UI.MarkLayoutDirty(RectTransform);
        }
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
        SetLayoutDirty();
    }

    /// <summary>Resizes the rect to the natural size of what is drawn (a sprite's pixels).</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>Fades the tint toward a colour over a duration; the mesh is not rebuilt.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true, bool useAlpha = true)
    {
        if (!useAlpha)
        {
            target.A = _tint.A;
        }

        if (duration <= 0f || !IsActiveAndEnabled)
        {
            _fading = false;
            SetTint(target);
            return;
        }

        _fadeFrom = _tint;
        _fadeTo = target;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeUnscaled = ignoreTimeScale;
        if (!_fading)
        {
            _fading = true;
            Runtime.Current.UI.AddFade(this);
        }
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = true) =>
        CrossFadeColor(_tint.WithAlpha(alpha), duration, ignoreTimeScale);

    /// <summary>Whether a point (in this graphic's space, inside its rect) counts as a hit; shaped graphics refine it.</summary>
    public virtual bool IsRaycastHit(Vector2 localPoint) => true;

    /// <summary>Builds the mesh into the builder, in the graphic's own space. The default is one quad over the rect.</summary>
    protected virtual void PopulateMesh(VertexBuilder builder)
    {
        var r = RectTransform.Rect;
        builder.AddRectQuad(r.Min, r.Max, _color, Vector2.Zero, Vector2.One);
    }

    /// <summary>Whether the mesh must be rebuilt for drawing on this canvas although nothing marked it dirty.</summary>
    protected virtual bool NeedsRebuildFor(Canvas canvas) => false;

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable()
    {
        _fading = false;
        SetLayoutDirty();
    }

    /// <summary>Advances a running cross-fade; false once it finished.</summary>
    internal bool AdvanceFade()
    {
        if (!_fading)
        {
            return false;
        }

        _fadeElapsed += _fadeUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        SetTint(Color.Lerp(_fadeFrom, _fadeTo, t));
        _fading = t < 1f;
        return _fading;
    }

    /// <summary>Rebuilds the mesh when it is dirty or the rect changed size; true when it did.</summary>
    internal bool RebuildIfNeeded(Canvas canvas)
    {
        var version = Transform.Version;
        if (version != _seenTransformVersion)
        {
            _seenTransformVersion = version;
            if (RectTransform.Rect.Size != _builtSize)
            {
                _verticesDirty = true;
            }
        }

        if (!_verticesDirty && !NeedsRebuildFor(canvas))
        {
            return false;
        }

        Canvas = canvas;
        Rebuild();
        return true;
    }

    private void Rebuild()
    {
        _verticesDirty = false;
        _builtSize = RectTransform.Rect.Size;
        _vertices.Clear();
        PopulateMesh(_vertices);
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshModifier modifier && components[i].IsActiveAndEnabled)
            {
                modifier.ModifyMesh(_vertices);
            }
        }

        RebuildCount++;
        BatchVersion++;
        Runtime.Current.UI.CountGraphicRebuild();
    }

    private void SetTint(Color tint)
    {
        if (_tint == tint)
        {
            return;
        }

        _tint = tint;
        BatchVersion++;
    }
}
