using Engine.Loop;

namespace Engine.Headless;

/// <summary>
/// A runtime on a clock that only moves when told to: tests and tools run frames of a chosen
/// length, a number of frames, or frames until something holds.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    private readonly ManualClock _clock = new();

    public HeadlessRunner(string? persistentDataPath = null, string identifier = "game")
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = _clock,
            Identifier = identifier,
            PersistentDataPath = persistentDataPath ?? Path.Combine(Path.GetTempPath(), "engine-headless", Guid.NewGuid().ToString("N")),
        });
    }

    public Runtime Runtime { get; }

    /// <summary>Runs one frame that lasts the given seconds of real time.</summary>
    public void Step(float seconds = DefaultFrame)
    {
        // As a window's platform does, the frame takes the screen's size, so cameras and overlay
        // canvases see the size a test reported.
        if (Runtime.Rendering.Device is Rendering.RecordingRenderDevice frame)
        {
            (frame.FrameWidth, frame.FrameHeight) = (Runtime.Screen.Width, Runtime.Screen.Height);
        }

        _clock.Advance(seconds);
        Runtime.Loop.RunFrame();
    }

    public void StepFrames(int count, float seconds = DefaultFrame)
    {
        for (var i = 0; i < count; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; tells whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float seconds = DefaultFrame)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(seconds);
        }

        return condition();
    }

    /// <summary>Steps frames while letting other threads finish work they post back (web requests, downloads).</summary>
    public bool StepUntilWithWallClock(Func<bool> condition, TimeSpan timeout, float seconds = DefaultFrame)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            Step(seconds);
            Thread.Sleep(1);
        }

        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
