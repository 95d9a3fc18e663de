using System.Diagnostics;
using App.Running;
using Engine;
using Host.Net;

namespace Bench.Client;

/// <summary>
/// Wraps the client's frame driver: from the moment the bot reports the lobby it lets the client
/// settle, then records every frame paced as a player runs it, then with the pacing off (the frame's
/// own cost), and then ends the run. Only the driver's frame lies between the two readings of
/// allocated bytes; the recording itself happens outside them.
/// </summary>
internal sealed class MeasuredFrames(IFrameDriver inner, ClientLoopPlan plan) : IFrameDriver
{
    private readonly List<FrameSample> _samples = new(capacity: 200_000);
    private readonly Stopwatch _sinceLobby = new();
    private volatile bool _inLobby;
    private volatile string? _failure;

    public IReadOnlyList<FrameSample> Samples => _samples;

    /// <summary>Why the run ended early, if it did.</summary>
    public string? Failure => _failure;

    /// <summary>Frames per second the game asked for while paced.</summary>
    public int PacedRate { get; private set; }

    public void OnLobby() => _inLobby = true;

    public void OnFailure(string reason) => _failure ??= reason;

    public void OnLobbyTimeout()
    {
        if (!_inLobby)
        {
            OnFailure("the bot did not reach the lobby in time");
        }
    }

    public bool RunFrame()
    {
        if (_failure is not null)
        {
            return false;
        }

        if (!_inLobby)
        {
            return inner.RunFrame();
        }

        _sinceLobby.Start();
        var elapsed = _sinceLobby.Elapsed;
        if (elapsed < plan.Settle)
        {
            return inner.RunFrame();
        }

        if (elapsed >= plan.Settle + plan.Paced + plan.Unpaced)
        {
            return false;
        }

        var time = Runtime.Current.Time;
        var paced = elapsed < plan.Settle + plan.Paced;
        if (paced)
        {
            PacedRate = time.TargetFrameRate;
        }
        else if (time.TargetFrameRate != 0)
        {
            time.TargetFrameRate = 0;
        }

        var client = MsgManager.instance.GetNetClient(NetClient.MAIN_SOCKET_TYPE);
        var messages = client is null ? 0 : client.MessagesSent + client.MessagesReceived;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        var running = inner.RunFrame();
        var milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var handled = client is not null && client.MessagesSent + client.MessagesReceived != messages;
        _samples.Add(new FrameSample(milliseconds, bytes, handled, paced));
        return running;
    }

    public void Dispose() => inner.Dispose();
}
