using System.Diagnostics;

namespace Lua.Tests.EngineSurface;

/// <summary>A Latin font file of this machine, found through fontconfig (fonts-dejavu-core in CI).</summary>
internal static class SystemFont
{
    private static readonly Lazy<string> Found = new(Find);

    public static string Path => Found.Value;

    private static string Find()
    {
        using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:lang=en"]) { RedirectStandardOutput = true })
            ?? throw new InvalidOperationException("fc-match did not start (install fontconfig)");
        var path = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return File.Exists(path) ? path : throw new InvalidOperationException("no Latin font found (install fontconfig with fonts-dejavu-core)");
    }
}
