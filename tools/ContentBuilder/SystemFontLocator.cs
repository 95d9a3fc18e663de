using System.Diagnostics;

namespace ContentBuilder;

/// <summary>Finds the file and face of an installed font family through fontconfig's <c>fc-match</c>.</summary>
public static class SystemFontLocator
{
    /// <summary>The font file and its face index in a collection.</summary>
    /// <exception cref="BuildException">fc-match is missing, fails, or matches no family of that name.</exception>
    public static (string Path, int Face) Find(string family)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList = { "--format=%{family}\n%{file}\n%{index}\n", family },
        };
        string output;
        try
        {
            using var process = Process.Start(start) ?? throw new BuildException("fc-match did not start.");
            output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new BuildException($"fc-match failed for '{family}': {process.StandardError.ReadToEnd().Trim()}");
            }
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new BuildException($"The system font '{family}' needs fontconfig's fc-match, which did not run: {e.Message}");
        }

        var lines = output.Split('\n');
        // fc-match always answers with its best guess; a guess of another family is not the font asked for.
        if (lines.Length < 3 || !lines[0].Split(',').Any(f => string.Equals(f.Trim(), family, StringComparison.OrdinalIgnoreCase)))
        {
            throw new BuildException($"No installed font family is named '{family}' (fc-match offered '{(lines.Length > 0 ? lines[0] : string.Empty)}').");
        }

        return (lines[1], int.TryParse(lines[2], out var face) ? face : 0);
    }
}
