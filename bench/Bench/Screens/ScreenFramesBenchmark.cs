using Bench.Measuring;

namespace Bench.Screens;

/// <summary>Every screen of the sample game held still, in a window and headless, each tour in a process of its own.</summary>
public sealed class ScreenFramesBenchmark : IBenchmark
{
    public string Name => "screen-frames";

    public string Description => "the real client on every screen of the sample game, no input: .NET and Lua bytes per steady frame";

    public bool Run(TextWriter output) => ChildRun.RunWindowAndHeadless(ScreenSession.Switch, "tour", output);
}
