using Engine.Text;
using TestSupport;

namespace Engine.Tests.Text;

/// <summary>
/// System fonts for text tests, found through fontconfig: a Latin font without Chinese (the
/// content font) and a CJK font (the fallback). CI installs fonts-noto-cjk and fonts-droid-fallback;
/// a missing font fails the test with a message saying what to install.
/// </summary>
internal static class TestFonts
{
    private static readonly Lazy<string> LatinPath = new(() => Find(
        "a Latin font without Chinese (install fontconfig with fonts-dejavu-core)",
        path => Font.FromFile(path) is var f && f.HasGlyph('A') && !f.HasGlyph('中'),
        "fc-match -f %{file} sans:lang=en",
        "fc-list -f %{file}\\n :lang=en"));

    private static readonly Lazy<string> CjkPath = new(() => Find(
        "a Chinese font (install fonts-noto-cjk or fonts-droid-fallback)",
        path => Font.FromFile(path).HasGlyph('中'),
        "fc-match -f %{file} :lang=zh",
        "fc-match -f %{file} sans-serif:lang=zh-cn",
        "fc-list -f %{file}\\n :lang=zh"));

    public static string Latin => LatinPath.Value;

    public static string Cjk => CjkPath.Value;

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
