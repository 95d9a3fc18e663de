using System.Numerics;

namespace Engine.Rendering;

/// <summary>What a drawable needs while it draws: the device and the camera's matrices.</summary>
public sealed class RenderContext
{
    internal RenderContext(IRenderDevice device)
    {
        Device = device;
    }

    public IRenderDevice Device { get; }

    /// <summary>The camera drawing now, or null for overlays.</summary>
    public Camera? Camera { get; internal set; }

    public Matrix4x4 View { get; internal set; } = Matrix4x4.Identity;

    public Matrix4x4 Projection { get; internal set; } = Matrix4x4.Identity;

    /// <summary>Pixel size of what is being drawn into.</summary>
    public int TargetWidth { get; internal set; }

    public int TargetHeight { get; internal set; }
}
