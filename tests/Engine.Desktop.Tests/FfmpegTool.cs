using System.Diagnostics;

namespace Engine.Desktop.Tests;

/// <summary>Makes media files for tests with the ffmpeg command; a missing ffmpeg fails the test with a clear message.</summary>
internal static class FfmpegTool
{
    public static string Make(string fileName, params string[] arguments)
    {
        var folder = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var output = Path.Combine(folder, fileName);
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y" }.Concat(arguments).Append(output))
        {
            info.ArgumentList.Add(a);
        }

        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("These tests need the ffmpeg command (Debian: apt-get install ffmpeg).", e);
        }

        using (process)
        {
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"ffmpeg failed making {fileName}: {errors}");
        }

        return output;
    }
}
