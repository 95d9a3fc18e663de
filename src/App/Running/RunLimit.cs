using System.Diagnostics;

namespace App.Running;

/// <summary>The end of a bounded run: a number of frames, a number of seconds, or neither.</summary>
public sealed class RunLimit(int frames, double seconds)
{
    private readonly Stopwatch _elapsed = Stopwatch.StartNew();
    private int _frames;

    /// <summary>The bound the run reached, as the command line names it ("the --frames 60 limit"); null before.</summary>
    public string? Reached { get; private set; }

    /// <summary>Counts a frame; true once the run has reached its bound.</summary>
    public bool CountFrame()
    {
        _frames++;
        if (frames > 0 && _frames >= frames)
        {
            Reached = FormattableString.Invariant($"the --frames {frames} limit");
        }
        else if (seconds > 0 && _elapsed.Elapsed.TotalSeconds >= seconds)
        {
            Reached = FormattableString.Invariant($"the --seconds {seconds} limit");
        }

        return Reached is not null;
    }
}
