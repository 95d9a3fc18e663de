/*
 * Runs ffmpeg with the caller's arguments and returns the path of the file it wrote.
 */
using TestSupport;

namespace Engine.Desktop.Tests;

/// <summary>Makes media files for tests with the ffmpeg command.</summary>
internal static class FfmpegTool
{
    public static string Make(string fileName, params string[] arguments)
    {
        // A fresh folder per call lets tests reuse a file name without a clash.
        var folder = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var output = Path.Combine(folder, fileName);
        RequiredTool.Ffmpeg([.. arguments, output]);
        return output;
    }
}
