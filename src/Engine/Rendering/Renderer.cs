using Engine.Scene;

namespace Engine.Rendering;

/// <summary>Base of world renderers: the material they draw with and their per-object property overrides.</summary>
public abstract class Renderer : Component
{
    public Material? SharedMaterial;

    /// <summary>The overrides in use, or null when the renderer draws its material as it is.</summary>
    public MaterialPropertyBlock? PropertyBlock { get; private set; }

    /// <summary>Replaces the overrides; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block) => PropertyBlock = block;
}
