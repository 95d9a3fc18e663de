using Bench.Measuring;

namespace Bench.Client;

/// <summary>
/// The real client's frame loop in the lobby, in a window and headless, each session in a process
/// of its own; their reports are passed on.
/// </summary>
public sealed class ClientLoopBenchmark : IBenchmark
{
    public string Name => "client-loop";

    public string Description => "the real client in the lobby, connected, chatting a message a second: bytes per steady frame, frame time";

    public bool Run(TextWriter output) => ChildRun.RunWindowAndHeadless(ClientSession.Switch, "session", output);
}
