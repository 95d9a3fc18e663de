using System.Diagnostics;

namespace Host.Net;

/// <summary>
/// The desktop's pictures folder: what <c>xdg-user-dir PICTURES</c> names, else <c>~/Pictures</c>
/// (also when the tool is missing, fails or answers with the home folder itself, as it does when no
/// pictures folder is set up).
/// </summary>
internal static class PicturesFolder
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    /// <summary>The tool asked; tests point it elsewhere.</summary>
    internal static string Command { get; set; } = "xdg-user-dir";

    /// <summary>The home folder; null is the user's own (tests give one of their own).</summary>
    internal static string? Home { get; set; }

    public static string Locate()
    {
        var home = Home ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var named = Ask();
        if (named is not null && Path.IsPathRooted(named) && !SameFolder(named, home))
        {
            return named;
        }

        return Path.Combine(home, "Pictures");
    }

    private static string? Ask()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(Command, "PICTURES")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Not installed.
            return null;
        }
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
}
