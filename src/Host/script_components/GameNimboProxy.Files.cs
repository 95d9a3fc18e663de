using Engine.Maths;
using Engine.Rendering;
using Engine.Services;

namespace Host.ScriptComponents;

/// <summary>
/// Files and PNG textures under the persistent data folder (relative paths start there; paths
/// leading out of it are refused). Plain operations let errors reach the script; the Try ones
/// answer false.
/// </summary>
public static partial class GameNimboProxy
{
    public static void SaveFile(string path, byte[] bytes) => File.WriteAllBytes(DataPath(path), bytes);

    public static bool TrySaveFile(string path, byte[] bytes)
    {
        try
        {
            SaveFile(path, bytes);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Exception(e, $"saving '{path}'");
            return false;
        }
    }

    public static byte[] LoadFile(string path) => File.ReadAllBytes(DataPath(path));

    /// <summary>A file that cannot be read gives false without a log: scripts probe for optional files.</summary>
    public static bool TryLoadFile(string path, out byte[]? bytes)
    {
        try
        {
            bytes = LoadFile(path);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            bytes = null;
            return false;
        }
    }

    public static bool TryDeleteFile(string path)
    {
        try
        {
            var full = DataPath(path);
            if (!File.Exists(full))
            {
                return false;
            }

            File.Delete(full);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Exception(e, $"deleting '{path}'");
            return false;
        }
    }

    public static void SaveTexture2D(string path, Texture2D tex) => SaveFile(path, tex.EncodeToPng());

    public static bool TrySaveTexture2D(string path, Texture2D? tex) => tex is not null && TrySaveFile(path, tex.EncodeToPng());

    /// <summary>Reads the render target back while it is the active one, then stores the copy as PNG.</summary>
    public static bool TrySaveRenderTexture(string path, RenderTexture? tex)
    {
        if (tex is null)
        {
            return false;
        }

        var device = Graphics.Device;
        device.SetTarget(tex);
        var copy = device.ReadPixels(new RectInt(0, 0, tex.Width, tex.Height));
        device.SetTarget(null);
        return TrySaveTexture2D(path, copy);
    }

    public static Texture2D LoadTexture2D(string path) => Texture2D.FromImage(LoadFile(path));

    /// <summary>True once the file was read, whether or not its bytes decode (the texture then stays 1 × 1).</summary>
    public static bool TryLoadTexture2D(string path, out Texture2D? tex)
    {
        if (!TryLoadFile(path, out var bytes))
        {
            tex = null;
            return false;
        }

        tex = new Texture2D(1, 1);
        tex.LoadImage(bytes!);
        return true;
    }

    public static bool TryLoadRenderTexture(string path, out RenderTexture? tex)
    {
        if (!TryLoadTexture2D(path, out var texture))
        {
            tex = null;
            return false;
        }

        tex = new RenderTexture(texture!.Width, texture.Height, depth: false);
        Graphics.Blit(texture, tex);
        return true;
    }

    private static string DataPath(string path) => ContainedPath.Resolve(Application.PersistentDataPath, path);

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
