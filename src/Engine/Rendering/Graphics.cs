namespace Engine.Rendering;

/// <summary>Short cuts to the running render pipeline.</summary>
public static class Graphics
{
    public static IRenderDevice Device => Runtime.Current.Rendering.Device;

    public static RenderTexture GetTemporary(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8) =>
        Runtime.Current.Rendering.TemporaryTargets.Get(width, height, format);

    public static void ReleaseTemporary(RenderTexture texture) => Runtime.Current.Rendering.TemporaryTargets.Release(texture);

    /// <summary>Reads a rectangle of a render texture (or of the frame, when null) back into a new texture.</summary>
    public static Texture2D ReadPixels(RenderTexture? source, Maths.RectInt rect)
    {
        var device = Device;
        device.SetTarget(source);
        try
        {
            return device.ReadPixels(rect);
        }
        finally
        {
            device.SetTarget(null);
        }
    }

    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = 0) =>
        Device.Blit(source, destination, material, pass);
}
