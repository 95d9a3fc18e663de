using System.Diagnostics;

namespace Platform.Desktop;

/// <summary>A program and its arguments, as the desktop relaunches it.</summary>
public sealed record ProcessCommand(string Program, IReadOnlyList<string> Arguments)
{
    /// <summary>The command line this process was started with (the host program and, for a framework-dependent app, its assembly).</summary>
    public static ProcessCommand Current()
    {
        var program = Environment.ProcessPath ?? throw new InvalidOperationException("The path of this process is unknown.");
        var args = Environment.GetCommandLineArgs().Skip(1).ToList();
        var entry = Environment.GetCommandLineArgs()[0];
        if (Path.GetFileNameWithoutExtension(program) == "dotnet" && entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            args.Insert(0, entry);
        }

        return new ProcessCommand(program, args);
    }

    public Process Start()
    {
        var info = new ProcessStartInfo(Program) { UseShellExecute = false };
        foreach (var a in Arguments)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info) ?? throw new InvalidOperationException($"Could not start '{Program}'.");
    }
}
