/*
 * Streams the profiler's completed frames to a CSV file. The constructor writes the header before
 * subscribing Write, so it precedes every row, and Dispose ends the subscription, the recording
 * and the file in that order.
 */
using System.Globalization;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// Writes every frame the profiler records to a CSV file, one row a frame under a header of
/// <see cref="Columns"/>; it keeps the profiler recording until disposed.
/// </summary>
public sealed class StatsFile : IDisposable
{
    /// <summary>
    /// The order must match the values Write appends; nothing checks the two against each other.
    /// </summary>
    public static readonly IReadOnlyList<string> Columns =
    [
        "frame", "fps", "frame_ms", "scripts_ms", "update_ms", "layout_ms", "render_ms", "wait_ms",
        "draw_calls", "batches", "vertices", "allocated_bytes", "collections", "lua_memory_bytes", "scene_objects", "textures",
    ];

    private readonly FrameProfiler _profiler;
    private readonly StreamWriter _writer;
    private readonly IDisposable _recording;
    private readonly StringBuilder _row = new(160);

    public StatsFile(FrameProfiler profiler, string path)
    {
        ArgumentNullException.ThrowIfNull(profiler);
        _profiler = profiler;
        // Resolving the full path first gives a bare file name a folder too; a root path has none,
        // hence the null test.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
        _writer.WriteLine(string.Join(',', Columns));
        _recording = profiler.Record();
        profiler.FrameRecorded += Write;
    }

    public void Dispose()
    {
        // Unsubscribing first ensures that no row reaches a closed writer.
        _profiler.FrameRecorded -= Write;
        _recording.Dispose();
        _writer.Dispose();
    }

    private void Write(FrameStats s)
    {
        var row = _row.Clear();
        // A culture with decimal commas would split one number across two columns.
        var c = CultureInfo.InvariantCulture;
        row.Append(c, $"{s.Frame},{(s.FrameMs > 0 ? 1000.0 / s.FrameMs : 0):0.0},{s.FrameMs:0.000},{s.ScriptsMs:0.000},{s.UpdateMs:0.000},{s.LayoutMs:0.000},{s.RenderMs:0.000},{s.WaitMs:0.000},");
        row.Append(c, $"{s.DrawCalls},{s.Batches},{s.Vertices},{s.AllocatedBytes},{s.Collections},{s.ScriptMemoryBytes},{s.SceneObjects},{s.Textures}");
        _writer.WriteLine(row);
    }
}
