using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// What the engine asks of a GPU. The desktop platform implements it on raylib; tests use
/// <see cref="RecordingRenderDevice"/>. Draw calls made between state changes are batched by
/// material, texture and stencil/scissor state on the device side.
/// </summary>
public interface IRenderDevice
{
    /// <summary>Size of the frame the game renders into (may differ from the window).</summary>
    int FrameWidth { get; }

    int FrameHeight { get; }

    void BeginFrame();

    void EndFrame();

    bool SupportsFormat(RenderTextureFormat format);

    /// <summary>Draws into a render texture, or into the frame when null.</summary>
    void SetTarget(RenderTexture? target);

    void SetViewport(RectInt viewport);

    void Clear(Color color, bool clearColor = true, bool clearDepth = true);

    void SetMatrices(in Matrix4x4 view, in Matrix4x4 projection);

    /// <summary>Limits drawing to a rectangle of target pixels, or lifts the limit when null.</summary>
    void SetScissor(RectInt? rect);

    void SetStencil(StencilState state);

    /// <summary>Draws indices [start, start + count) of a mesh, or all of them when count is negative.</summary>
    void DrawMesh(Mesh mesh, in Matrix4x4 model, Material material, int pass = 0, int start = 0, int count = -1);

    /// <summary>Copies a texture into a render texture (or the frame) through a material pass, or plainly when material is null.</summary>
    void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = 0);

    /// <summary>Reads pixels of the current target back into memory.</summary>
    Texture2D ReadPixels(RectInt rect);
}
