/*
 * Runs the export command on the sample game's content and checks the CSV it writes against the
 * timelines it came from. Chart works out the expected note count, hold count and first row
 * straight from a piece's JSON, without the exporter, so the two can be compared. The test splits
 * the file into one block per piece and checks the rows of each.
 */
using System.Text;
using System.Text.Json;
using App.Content;
using App.Tests.Support;
using TestSupport;

namespace App.Tests.Running;

/// <summary>The rhythm authoring scene run as a command over the sample game's own pieces.</summary>
public sealed class RhythmExportTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_export_command_writes_one_line_per_note_of_every_sample_piece()
    {
        var content = ContentLayout.FindSourceFolder(AppContext.BaseDirectory)!;
        var output = _folder.Combine("export");

        var code = AppEntry.Run(["--export-rhythm", output, "--data", _folder.Combine("data"), "--content-source", content, "--built-in-content", _folder.Combine("built-in")]);

        Assert.Equal(0, code);
        var bytes = File.ReadAllBytes(Path.Combine(output, "音游导出数据.csv"));
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "the file starts with a byte-order mark");
        // A blank line ends each piece.
        var pieces = Encoding.UTF8.GetString(bytes).Split("\n\n");
        // The last row of a block names its piece. The separator after song2 leaves a third, empty
        // block, hence the empty name.
        Assert.Equal(["song1", "song2", string.Empty], pieces.Select(p => p.Split('\n').Last().Split(',')[0]));
        Assert.StartsWith("MusicName,Track,Miss1,Zhong1,Shang,Zhong2,End,isPress\n", pieces[0], StringComparison.Ordinal);

        // Only the first block starts with the header, so only song1 skips a line.
        foreach (var (piece, rows) in new[] { ("song1", pieces[0].Split('\n')[1..]), ("song2", pieces[1].Split('\n')) })
        {
            var (notes, holds, first) = Chart(Path.Combine(content, "game", "rhythm", piece + ".timeline.json"));
            Assert.Equal(notes, rows.Length);
            Assert.Equal(holds, rows.Count(r => r.EndsWith(",1", StringComparison.Ordinal)));
            Assert.Contains(first, rows);
            Assert.All(rows, row =>
            {
                // Columns 2 to 6 hold the five times; the end of the range is exclusive and leaves
                // out isPress.
                var times = row.Split(',')[2..7].Select(long.Parse).ToArray();
                // Equal neighbours pass; only a time earlier than the one before it fails.
                Assert.Equal(times.Order(), times);
            });
        }
    }

    /// <summary>How many notes and holds a piece's timeline has, and the line its first note must give.</summary>
    private static (int Notes, int Holds, string First) Chart(string timeline)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(timeline));
        var markers = json.RootElement.GetProperty("tracks").EnumerateArray().Single(t => t.GetProperty("kind").GetString() == "signal")
            .GetProperty("markers").EnumerateArray()
            .Select(m => (Time: m.GetProperty("time").GetDouble(), Lane: m.GetProperty("fields").GetProperty("track").GetInt32(), Kind: m.GetProperty("fields").GetProperty("type").GetString()!))
            .ToList();
        var star = markers.First(m => m.Kind == "Star");
        // The note's times come from the five markers that follow its star in the same lane;
        // markers of other lanes may lie between them.
        var note = markers.SkipWhile(m => m != star).Skip(1).Where(m => m.Lane == star.Lane).Take(5).ToList();
        // Whole milliseconds, rounded down. The small addition absorbs floating point error: 1.001
        // * 1000 gives 1000.9999999999999, which would otherwise become 1000.
        var times = note.Select(m => ((long)Math.Floor((m.Time * 1000) + 1e-6)).ToString());
        var press = note.Any(m => m.Kind.StartsWith("LongPress", StringComparison.Ordinal)) ? 1 : 0;
        var name = Path.GetFileName(timeline).Split('.')[0];
        return (markers.Count(m => m.Kind == "Star"), markers.Count(m => m.Kind == "LongPressShang"), $"{name},{star.Lane},{string.Join(',', times)},{press}");
    }
}
