using System.Numerics;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite in the world, tinted, optionally flipped or 9-sliced to a size. Its mesh is built
/// when something that shapes it changes, so a still sprite costs only its draw.
/// </summary>
public sealed class SpriteRenderer : DrawableRenderer
{
    [Serialize]
    private Sprite? _sprite;

    [Serialize]
    private Color _color = Color.White;

    [Serialize]
    private bool _flipX;

    [Serialize]
    private bool _flipY;

    [Serialize]
    private SpriteDrawMode _drawMode;

    [Serialize]
    private Vector2 _size = Vector2.One;

    private readonly Mesh _mesh = new() { Name = "Sprite" };
    private bool _dirty = true;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public bool FlipX
    {
        get => _flipX;
        set => Set(ref _flipX, value);
    }

    public bool FlipY
    {
        get => _flipY;
        set => Set(ref _flipY, value);
    }

    public SpriteDrawMode DrawMode
    {
        get => _drawMode;
        set => Set(ref _drawMode, value);
    }

    /// <summary>The size in world units when sliced; a simple sprite has its own size.</summary>
    public Vector2 Size
    {
        get => _drawMode == SpriteDrawMode.Simple && _sprite is not null ? SpriteMesh.NaturalSize(_sprite) : _size;
        set => Set(ref _size, value);
    }

    /// <summary>The mesh as drawn, in the object's space.</summary>
    public Mesh Mesh
    {
        get
        {
            Rebuild();
            return _mesh;
        }
    }

    protected override bool HasContent => _sprite is not null && _color.A > 0f;

    protected override void Draw(RenderContext context)
    {
        Rebuild();
        var material = Runtime.Current.Rendering.Materials.For(SharedMaterial ?? DefaultMaterials.Sprite, _sprite!.Texture);
        context.Device.DrawMesh(_mesh, Transform.LocalToWorld, material);
    }

    private void Rebuild()
    {
        if (!_dirty || _sprite is null)
        {
            return;
        }

        _dirty = false;
        SpriteMesh.Build(_mesh, _sprite, _drawMode, _size, _color, _flipX, _flipY);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }
}
