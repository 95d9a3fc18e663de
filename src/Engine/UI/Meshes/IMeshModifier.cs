namespace Engine.UI;

/// <summary>
/// A component that changes the mesh of the graphic on its object after the graphic built it.
/// Modifiers run in component order each time the graphic rebuilds; one that changes its own
/// settings calls <see cref="Graphic.SetVerticesDirty"/>.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexBuilder builder);
}
