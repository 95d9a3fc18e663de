using System.Net;
using Host.Net;

namespace LoadTest;

/// <summary>How many clients chat how fast for how long, against which services.</summary>
public sealed record LoadOptions
{
    public int Clients { get; init; } = 200;

    public TimeSpan Duration { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Chat messages each client sends per second.</summary>
    public double MessagesPerSecond { get; init; } = 1;

    public required Uri PublisherUrl { get; init; }

    public required IPEndPoint GameServer { get; init; }

    public string PacketKey { get; init; } = NetSettings.DefaultKey;

    /// <summary>How long, after the last send, the run waits for broadcasts still on their way.</summary>
    public TimeSpan DrainTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Clients registering and logging in at the same time (password hashing is slow on purpose).</summary>
    public int SetupConcurrency { get; init; } = 16;
}
