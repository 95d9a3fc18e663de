/*
 * Turns a code point into a font file path by running fc-match and reading what it prints. Find
 * answers from the cache and runs Query on a miss. A null answer is cached too, so fonts installed
 * later stay unseen for characters already asked about.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Engine.Services;

namespace Engine.Desktop.Text;

/// <summary>
/// Finds a system font file that has a character by asking fontconfig (<c>fc-match</c>); answers
/// are cached per character, so each character costs one process start at most.
/// </summary>
public static class FontConfigLocator
{
    private static readonly ConcurrentDictionary<int, string?> Cache = new();
    private static bool _missingReported;

    public static string? Find(int codePoint) => Cache.GetOrAdd(codePoint, Query);

    private static string? Query(int codePoint)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            // The charset is bare hexadecimal: 8364 (the euro sign) gives ":charset=20ac".
            info.ArgumentList.Add(":charset=" + codePoint.ToString("x", CultureInfo.InvariantCulture));
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }

            // Reading to the end comes before waiting, since a child blocked on a full output pipe
            // would never exit.
            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0 && path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started; the static flag keeps
            // later characters from repeating the warning.
            if (!_missingReported)
            {
                _missingReported = true;
                Log.Warning("fc-match is not installed; no system font fills in for characters the content fonts lack.");
            }

            return null;
        }
    }
}
