/*
 * Turns the profiler's three cost tables into one plain-text report, a section for each; a
 * recording made without attribution is given no table to fill, so its sections can come out
 * empty.
 */
using System.Globalization;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>The costliest scripts, components and engine systems the profiler attributed, as a table for a terminal.</summary>
public static class ProfileReport
{
    public static string Format(FrameProfiler profiler, long frames, int rows = 15)
    {
        ArgumentNullException.ThrowIfNull(profiler);
        var text = new StringBuilder();
        Section(text, $"Costliest scripts over {frames} frames", profiler.Scripts, frames, rows);
        Section(text, $"Costliest components over {frames} frames", profiler.Components, frames, rows);
        Section(text, $"Costliest engine systems over {frames} frames", profiler.Systems, frames, rows);
        return text.ToString();
    }

    private static void Section(StringBuilder text, string title, CostTable table, long frames, int rows)
    {
        text.AppendLine(title + ":");
        // Entries of one name are merged before the cut, so the limit counts distinct names.
        var entries = table.Costliest(rows);
        if (entries.Count == 0)
        {
            text.AppendLine("  (none)");
        }

        var c = CultureInfo.InvariantCulture;
        // The widths 10, 9 and 9 match those of the rows below; change both together.
        text.AppendLine(c, $"  {"total ms",10} {"ms/frame",9} {"calls",9}  name");
        foreach (var entry in entries)
        {
            var ms = entry.Milliseconds;
            // Zero frames count as one, which keeps the division finite; 30 ms over 120 frames
            // prints 0.250.
            text.AppendLine(c, $"  {ms,10:0.00} {ms / Math.Max(1, frames),9:0.000} {entry.Calls,9}  {entry.Name}");
        }

        text.AppendLine();
    }
}
