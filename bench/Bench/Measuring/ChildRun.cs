using System.Diagnostics;
using System.Reflection;

namespace Bench.Measuring;

/// <summary>
/// Runs this program again in a process of its own: the host's managers are process-wide, so a session that must
/// start cold, or alone, is measured there. The child's indented lines are its report and are passed on; the rest
/// (build progress, the program's own lines) is shown only when the child fails.
/// </summary>
internal static class ChildRun
{
    /// <summary>The child's exit code; 0 and 1 are its verdict on its targets, anything else a failure described in <paramref name="output"/>.</summary>
    public static int Run(IReadOnlyList<string> arguments, string what, TextWriter output)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as "dotnet Bench.dll", the child needs the assembly named; as the app host, not.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException($"{what} could not be started.");
        var errors = child.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("   ", StringComparison.Ordinal))
            {
                output.WriteLine(line);
            }
            else
            {
                lines.Add(line);
            }
        }

        child.WaitForExit();
        if (child.ExitCode is not (0 or 1))
        {
            output.WriteLine($"   {what} failed (exit {child.ExitCode}): {string.Join(" / ", lines.TakeLast(5))} {errors.Result.Trim()}");
        }

        return child.ExitCode;
    }

    /// <summary>Runs the session behind <paramref name="sessionSwitch"/> once in a window and once headless; true when both met their targets.</summary>
    public static bool RunWindowAndHeadless(string sessionSwitch, string what, TextWriter output)
    {
        var met = true;
        foreach (var mode in new[] { "window", "headless" })
        {
            met &= Run([sessionSwitch, mode], $"the {mode} {what}", output) == 0;
        }

        return met;
    }
}
