using System.Diagnostics;
using System.Reflection;

namespace Bench.Client;

/// <summary>
/// The real client's frame loop in the lobby, in a window and headless, each session in a process
/// of its own; their reports are passed on.
/// </summary>
public sealed class ClientLoopBenchmark : IBenchmark
{
    public string Name => "client-loop";

    public string Description => "the real client in the lobby, connected, chatting a message a second: bytes per steady frame, frame time";

    public bool Run(TextWriter output)
    {
        var met = true;
        foreach (var mode in new[] { "window", "headless" })
        {
            met &= RunChild(mode, output);
        }

        return met;
    }

    private static bool RunChild(string mode, TextWriter output)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as "dotnet Bench.dll", the child needs the assembly named; as the app host, not.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        }

        start.ArgumentList.Add(ClientSession.Switch);
        start.ArgumentList.Add(mode);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The client session could not be started.");
        var errors = child.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            // The report's lines are indented; the content build's progress and the program's own lines are not.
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
            output.WriteLine($"   the {mode} session failed (exit {child.ExitCode}): {string.Join(" / ", lines.TakeLast(5))} {errors.Result.Trim()}");
        }

        return child.ExitCode == 0;
    }
}
