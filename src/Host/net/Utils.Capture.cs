using Engine.Maths;
using Engine.Rendering;
using Engine.Services;
using Host.ScriptComponents;

namespace Host.Net;

/// <summary>
/// Screen capture for the scripts: a camera rendered once into a picture, stored as PNG at a path
/// under the persistent data folder (for sharing) or in the desktop's pictures folder, in the game's
/// own subfolder (for the player's photos).
/// </summary>
public partial class Utils
{
    /// <summary>
    /// Renders the camera once into an off-screen target of the size given (with depth and stencil)
    /// and copies the rectangle (x, y, width, height) of it into a new opaque texture with point
    /// filtering; what lies beyond the target stays black. A camera that draws to the screen is taken
    /// with the screen-space canvases over it, as the player sees it. The camera keeps its own
    /// target. The caller owns the texture.
    /// </summary>
    public static Texture2D capture(Camera camera, float x, float y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var target = new RenderTexture(width, height, RenderTextureFormat.Rgba8, depth: true) { Name = "Capture" };
        var previous = camera.TargetTexture;
        try
        {
            camera.TargetTexture = target;
            camera.Render(withOverlays: previous is null);
            var picture = new Texture2D(width, height) { Name = $"Capture of {camera.Name}", FilterMode = FilterMode.Point };
            picture.Fill(new Color32(0, 0, 0, 255));
            var from = new RectInt((int)x, (int)y, width, height);
            var left = Math.Max(from.X, 0);
            var bottom = Math.Max(from.Y, 0);
            var inside = new RectInt(left, bottom, Math.Min(from.XMax, width) - left, Math.Min(from.YMax, height) - bottom);
            if (inside.Width > 0 && inside.Height > 0)
            {
                using var read = Graphics.ReadPixels(target, inside);
                CopyOpaque(read, picture, inside.X - from.X, inside.Y - from.Y);
            }

            picture.Apply();
            return picture;
        }
        finally
        {
            camera.TargetTexture = previous;
            target.Dispose();
        }
    }

    /// <summary>Writes the texture as PNG at a path under the persistent data folder (relative paths start there), replacing any file.</summary>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the persistent data folder.</exception>
    public static void SaveShareImageByTexture(string path, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        WritePng(ContainedPath.Resolve(Application.PersistentDataPath, path), texture);
    }

    /// <summary>
    /// Writes the texture as PNG under the name in the game's folder inside the desktop's pictures
    /// folder, and returns where (also in the log, for the player).
    /// </summary>
    /// <exception cref="UnauthorizedAccessException">The name leads out of that folder.</exception>
    public static string SaveImageInPhotoByTexture(string name, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var folder = Path.Combine(PicturesFolder.Locate(), Application.Identifier);
        var path = ContainedPath.Resolve(folder, name);
        WritePng(path, texture);
        Log.Debug($"Photo saved to {path}");
        return path;
    }

    private static void WritePng(string path, Texture2D texture)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.WriteAllBytes(path, texture.EncodeToPng());
    }

    private static void CopyOpaque(Texture2D from, Texture2D to, int atX, int atY)
    {
        for (var y = 0; y < from.Height; y++)
        {
            for (var x = 0; x < from.Width; x++)
            {
                var pixel = from.GetPixel(x, y);
                to.SetPixel(atX + x, atY + y, pixel with { A = 255 });
            }
        }
    }
}
