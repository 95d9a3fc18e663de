using Engine.Rendering;

namespace Host.Tests.Game;

/// <summary>Captures of the game's windows, kept in screenshots/ beside the test assembly (docs/screenshots has copies).</summary>
internal static class Shots
{
    public static void Save(Texture2D shot, string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, name), shot.EncodeToPng());
    }
}
