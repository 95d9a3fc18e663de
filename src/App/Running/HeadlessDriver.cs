using System.Diagnostics;
using Engine;

namespace App.Running;

/// <summary>Frames on the real clock without a window, paced to the engine's target frame rate.</summary>
public sealed class HeadlessDriver(Runtime runtime) : IFrameDriver
{
    private readonly Stopwatch _sinceLastFrame = Stopwatch.StartNew();

    public bool RunFrame()
    {
        if (runtime.Application.IsQuitting)
        {
            return false;
        }

        WaitForFrameTime();
        runtime.Loop.RunFrame();
        return !runtime.Application.IsQuitting;
    }

    public void Dispose()
    {
    }

    // Without a display's vertical sync nothing else keeps a headless client from spinning a core.
    private void WaitForFrameTime()
    {
        var rate = runtime.Time.TargetFrameRate;
        if (rate > 0)
        {
            var remaining = TimeSpan.FromSeconds(1.0 / rate) - _sinceLastFrame.Elapsed;
            if (remaining > TimeSpan.Zero)
            {
                Thread.Sleep(remaining);
            }
        }

        _sinceLastFrame.Restart();
    }
}
