using Engine.Text;
using TestSupport;

namespace Engine.Tests.Text;

/// <summary>
/// Fonts for text tests: a Latin font without Chinese (the content font), a system font found
/// through fontconfig, and a CJK font (the fallback), the one the sample content ships. A missing
/// system font fails the test with a message saying what to install.
/// </summary>
internal static class TestFonts
{
    private static readonly Lazy<string> LatinPath = new(() => Find(
        "a Latin font without Chinese (install fontconfig with fonts-dejavu-core)",
        path => Font.FromFile(path) is var f && f.HasGlyph('A') && !f.HasGlyph('中'),
        "fc-match -f %{file} sans:lang=en",
        "fc-list -f %{file}\\n :lang=en"));

    private static readonly Lazy<int[]> CjkIdeographs = new(() =>
    {
        var font = Font.FromFile(Cjk);
        return [.. Enumerable.Range(0x4E00, 0x9FFF - 0x4E00 + 1).Where(font.HasGlyph)];
    });

    public static string Latin => LatinPath.Value;

    public static string Cjk => BundledFont.Path;

    /// <summary>The first <paramref name="count"/> ideographs of the CJK font, in code point order.</summary>
    public static string Ideographs(int count) => string.Concat(CjkIdeographs.Value.Take(count).Select(char.ConvertFromUtf32));

    private static string Find(string what, Func<string, bool> suits, params string[] commands)
    {
        foreach (var command in commands)
        {
            foreach (var path in Run(command))
            {
                if (File.Exists(path) && suits(path))
                {
                    return path;
                }
            }
        }

        throw new InvalidOperationException($"Text tests need {what}; fontconfig found none.");
    }

    private static IEnumerable<string> Run(string command)
    {
        var words = command.Split(' ');
        var (_, output, _) = RequiredTool.Run(words[0], [.. words[1..].Select(w => w.Replace("\\n", "\n", StringComparison.Ordinal))]);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
