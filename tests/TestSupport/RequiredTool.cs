using System.ComponentModel;
using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// Outside commands that some tests need (media, X input, sound, fonts). A missing one fails the
/// test that needs it with one message naming the Debian package to install; other tests never see it.
/// </summary>
public static class RequiredTool
{
    private static readonly Dictionary<string, string> Packages = new(StringComparer.Ordinal)
    {
        ["ffmpeg"] = "ffmpeg",
        ["xdotool"] = "xdotool",
        ["pulseaudio"] = "pulseaudio",
        ["parec"] = "pulseaudio-utils",
        ["fc-match"] = "fontconfig",
        ["fc-list"] = "fontconfig",
        ["luacheck"] = "lua-check",
        ["Xvfb"] = "xvfb",
    };

    public static string Missing(string command) =>
        $"This test needs the '{command}' command (Debian: apt-get install {Packages[command]}).";

    /// <summary>Starts the command; the caller reads and ends it.</summary>
    public static Process Start(ProcessStartInfo start)
    {
        if (!Packages.ContainsKey(start.FileName))
        {
            throw new ArgumentException($"'{start.FileName}' is not a known test tool; add it with its Debian package.", nameof(start));
        }

        try
        {
            return Process.Start(start) ?? throw new InvalidOperationException(Missing(start.FileName));
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException(Missing(start.FileName), e);
        }
    }

    /// <summary>Runs the command to its end and returns its exit code and what it printed.</summary>
    public static (int Code, string Output, string Errors) Run(string command, params string[] arguments) =>
        Run(new ProcessStartInfo(command, arguments));

    /// <summary>Runs the command to its end, with <paramref name="input"/> as its standard input, and returns its exit code and what it printed.</summary>
    public static (int Code, string Output, string Errors) Run(ProcessStartInfo start, string? input = null)
    {
        start.RedirectStandardInput = input is not null;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Start(start);
        if (input is not null)
        {
            process.StandardInput.Write(input);
            process.StandardInput.Close();
        }

        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors);
    }

    /// <summary>Runs ffmpeg quietly, overwriting its output; a failed encode throws with ffmpeg's own words.</summary>
    public static void Ffmpeg(params string[] arguments)
    {
        var (code, _, errors) = Run("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", .. arguments]);
        if (code != 0)
        {
            throw new InvalidOperationException($"ffmpeg {string.Join(' ', arguments)} failed: {errors}");
        }
    }
}
