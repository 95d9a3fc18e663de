using System.Numerics;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// A sprite's shape (where its alpha is above <see cref="AlphaCutoff"/>) that renderers with a mask
/// interaction are drawn inside or outside of. Without a custom range it affects everything the
/// camera draws; with one, the renderers sorted after the back layer and order up to and including
/// the front layer and order. Overlapping masks share one mark: the first range to end clears it.
/// </summary>
public sealed class SpriteMask : Renderer
{
    [Serialize]
    private Sprite? _sprite;

    [Serialize]
    private float _alphaCutoff = 0.2f;

    [Serialize]
    private bool _isCustomRangeActive;

    [Serialize]
    private string _frontSortingLayerName = SortingLayers.Default;

    [Serialize]
    private int _frontSortingOrder;

    [Serialize]
    private string _backSortingLayerName = SortingLayers.Default;

    [Serialize]
    private int _backSortingOrder;

    private readonly Mesh _mesh = new() { Name = "Sprite mask" };
    private Sprite? _builtFor;
    private Material? _material;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public float AlphaCutoff
    {
        get => _alphaCutoff;
        set => _alphaCutoff = Math.Clamp(value, 0f, 1f);
    }

    public bool IsCustomRangeActive
    {
        get => _isCustomRangeActive;
        set => _isCustomRangeActive = value;
    }

    public string FrontSortingLayerName
    {
        get => _frontSortingLayerName;
        set => _frontSortingLayerName = value ?? SortingLayers.Default;
    }

    public int FrontSortingOrder
    {
        get => _frontSortingOrder;
        set => _frontSortingOrder = value;
    }

    public string BackSortingLayerName
    {
        get => _backSortingLayerName;
        set => _backSortingLayerName = value ?? SortingLayers.Default;
    }

    public int BackSortingOrder
    {
        get => _backSortingOrder;
        set => _backSortingOrder = value;
    }

    /// <summary>Whether a renderer at this layer and order falls in the mask's range.</summary>
    public bool Affects(string sortingLayerName, int sortingOrder)
    {
        if (!_isCustomRangeActive)
        {
            return true;
        }

        var key = (SortingLayers.ValueOf(sortingLayerName), sortingOrder);
        return key.CompareTo((SortingLayers.ValueOf(_backSortingLayerName), _backSortingOrder)) > 0
            && key.CompareTo((SortingLayers.ValueOf(_frontSortingLayerName), _frontSortingOrder)) <= 0;
    }

    /// <summary>Whether the camera (or, when null, the overlay pass) sees the mask.</summary>
    internal bool IsVisibleTo(Camera? camera) => IsActiveAndEnabled && _sprite is not null && (camera is null || (camera.CullingMask & (1 << SceneObject.Layer)) != 0);

    /// <summary>The sort key where the range starts (after everything at the back) or ends (after everything at the front).</summary>
    internal (int Layer, int Order) Key(bool end)
    {
        if (!_isCustomRangeActive)
        {
            return end ? (int.MaxValue, int.MaxValue) : (int.MinValue, int.MinValue);
        }

        return end
            ? (SortingLayers.ValueOf(_frontSortingLayerName), _frontSortingOrder)
            : (SortingLayers.ValueOf(_backSortingLayerName), _backSortingOrder);
    }

    internal float DepthFrom(Camera camera) => Vector3.Dot(Transform.Position - camera.Transform.Position, camera.Transform.Forward);

    /// <summary>Marks the mask's shape in the stencil, or clears the mark at the end of its range.</summary>
    internal void DrawShape(RenderContext context, bool erase)
    {
        var sprite = _sprite!;
        if (!ReferenceEquals(_builtFor, sprite))
        {
            SpriteMesh.Build(_mesh, sprite, SpriteDrawMode.Simple, Vector2.Zero, new Color32(255, 255, 255, 255), flipX: false, flipY: false);
            _builtFor = sprite;
        }

        _material ??= new Material(SharedMaterial?.Shader ?? Shader.Find(ShaderNames.SpriteMask)) { Name = "Sprite mask" };
        if (_material.MainTexture != sprite.Texture)
        {
            _material.MainTexture = sprite.Texture;
        }

        if (_material.GetFloat(ShaderNames.MaskCutoff, -1f) != _alphaCutoff)
        {
            _material.SetFloat(ShaderNames.MaskCutoff, _alphaCutoff);
        }

        var device = context.Device;
        device.SetStencil(new StencilState(erase ? StencilOperation.SpriteMaskErase : StencilOperation.SpriteMaskWrite, 0));
        device.DrawMesh(_mesh, Transform.LocalToWorld, _material);
        device.SetStencil(StencilState.Off);
    }

    protected override void OnEnable() => Runtime.Current.Rendering.AddMask(this);

    protected override void OnDisable() => Runtime.Current.Rendering.RemoveMask(this);
}
