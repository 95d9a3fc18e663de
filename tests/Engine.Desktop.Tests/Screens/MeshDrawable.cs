using Engine.Rendering;
using Engine.Scene;

namespace Engine.Desktop.Tests.Screens;

/// <summary>A world object drawing a mesh with a material on a layer, seen by the cameras whose culling mask has that layer.</summary>
internal sealed class MeshDrawable : Component, IDrawable
{
    public Mesh Mesh { get; set; } = new();

    public Material Material { get; set; } = new(ShaderNames.Sprite);

    public int Layer { get; set; }

    public bool IsVisible => IsActiveAndEnabled;

    public string SortingLayerName => SortingLayers.Default;

    public int SortingOrder => 0;

    public Camera? TargetCamera => null;

    public float DepthFrom(Camera camera) => 0f;

    public void Draw(RenderContext context) => context.Device.DrawMesh(Mesh, Transform.LocalToWorld, Material);

    protected override void OnEnable() => Runtime.Current.Rendering.AddDrawable(this);

    protected override void OnDisable() => Runtime.Current.Rendering.RemoveDrawable(this);
}
