using System.Globalization;
using Engine.Content.Assets;

namespace Host.UI;

/// <summary>
/// Reads the emoji index: lines split by line feeds, the first a header, empty ones skipped;
/// tab-separated fields of which field 1 is the token ("sprite[smile]") and fields 3, 4 and 5 the
/// cell's x, y and size.
/// </summary>
internal static class EmojiIndex
{
    public static Dictionary<string, EmojiInfo> Parse(TextAsset source)
    {
        var index = new Dictionary<string, EmojiInfo>(StringComparer.Ordinal);
        var lines = source.Text.Split('\n');
        for (var n = 1; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r');
            if (line.Length == 0)
            {
                continue;
            }

            var fields = line.Split('\t');
            if (fields.Length < 6)
            {
                throw Problem(source, n, $"has {fields.Length} fields where 6 are needed");
            }

            var cell = new EmojiInfo { x = Number(source, n, fields[3]), y = Number(source, n, fields[4]), size = Number(source, n, fields[5]) };
            if (!index.TryAdd(fields[1], cell))
            {
                throw Problem(source, n, $"names {fields[1]} a second time");
            }
        }

        return index;
    }

    private static float Number(TextAsset source, int line, string field) =>
        float.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : throw Problem(source, line, $"has '{field}' where a number is needed");

    private static InvalidDataException Problem(TextAsset source, int line, string what) => new($"The emoji index '{source.Name}': line {line + 1} {what}.");
}
