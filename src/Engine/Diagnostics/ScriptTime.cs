using System.Diagnostics;

namespace Engine.Diagnostics;

/// <summary>
/// Time spent inside the script virtual machine, which the script layer reports at its calls in
/// from the host while the profiler records. Calls nested inside a script's own call into the
/// host count once, with the outermost; everything runs on the main thread.
/// </summary>
public static class ScriptTime
{
    private static int _depth;
    private static long _start;

    /// <summary>Whether calls in should be timed at all; false costs the script layer one test per call.</summary>
    public static bool IsMeasuring { get; internal set; }

    /// <summary>Whether calls in should also say what they ran (<see cref="End"/>'s label), for the costliest-scripts report.</summary>
    public static bool IsAttributing => Costs is not null;

    /// <summary>All time measured inside scripts since the process started, in stopwatch ticks.</summary>
    public static long Ticks { get; private set; }

    internal static CostTable? Costs { get; set; }

    /// <summary>Whether the next <see cref="Begin"/> starts an outermost call, the only kind that is labelled.</summary>
    public static bool IsOutermost => _depth == 0;

    /// <summary>Marks a call in; pass what it returns to <see cref="End"/>.</summary>
    public static long Begin()
    {
        if (_depth++ > 0)
        {
            return 0;
        }

        _start = Stopwatch.GetTimestamp();
        return _start;
    }

    /// <summary>Marks the end of the call <see cref="Begin"/> began; <paramref name="label"/> names it in the report.</summary>
    public static void End(long started, string? label)
    {
        _depth--;
        if (started == 0)
        {
            return;
        }

        var elapsed = Stopwatch.GetTimestamp() - started;
        Ticks += elapsed;
        if (label is not null)
        {
            Costs?.Add(label, elapsed, static l => (string)l);
        }
    }
}
