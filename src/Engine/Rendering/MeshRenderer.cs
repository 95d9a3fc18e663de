using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh at its transform with its material, or, without one, as a solid opaque mesh
/// (<see cref="ShaderNames.MeshOpaque"/>) whose colours carry its shading.
/// </summary>
public sealed class MeshRenderer : DrawableRenderer
{
    [Serialize]
    private Mesh? _mesh;

    private Material? _solid;

    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    protected override bool HasContent => _mesh is { VertexCount: > 0 };

    protected override void Draw(RenderContext context) =>
        context.Device.DrawMesh(_mesh!, Transform.LocalToWorld, SharedMaterial ?? (_solid ??= new Material(ShaderNames.MeshOpaque)));
}
