using System.Diagnostics;

namespace App.Running;

/// <summary>The end of a bounded run: a number of frames, a number of seconds, or neither.</summary>
public sealed class RunLimit(int frames, double seconds)
{
    private readonly Stopwatch _elapsed = Stopwatch.StartNew();
    private int _frames;

    /// <summary>Counts a frame; true once the run has reached its bound.</summary>
    public bool CountFrame()
    {
        _frames++;
        return (frames > 0 && _frames >= frames) || (seconds > 0 && _elapsed.Elapsed.TotalSeconds >= seconds);
    }
}
