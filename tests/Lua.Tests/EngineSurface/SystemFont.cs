using TestSupport;

namespace Lua.Tests.EngineSurface;

/// <summary>A Latin font file of this machine, found through fontconfig (fonts-dejavu-core in CI).</summary>
internal static class SystemFont
{
    private static readonly Lazy<string> Found = new(Find);

    public static string Path => Found.Value;

    private static string Find()
    {
        var path = RequiredTool.Run("fc-match", "-f", "%{file}", "sans:lang=en").Output.Trim();
        return File.Exists(path) ? path : throw new InvalidOperationException("No Latin font found through fontconfig (Debian: apt-get install fonts-dejavu-core).");
    }
}
