/*
 * Asks the fc-match program for a sans font for English and returns its file path, or null when
 * the program cannot be started or names no existing file.
 */
using System.Diagnostics;

namespace Bench.UI;

/// <summary>Finds a system font for text benchmarks through fontconfig.</summary>
internal static class BenchFonts
{
    public static string? Find()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans:lang=en");
            using var process = Process.Start(start)!;
            // Read to the end before waiting, since a child blocked on a full pipe would never
            // exit.
            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
