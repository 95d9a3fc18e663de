using DevStack.GameServer;
using DevStack.Publisher;

namespace DevStack.Services;

/// <summary>How the whole local stack starts: the web services, the publisher service and the game server.</summary>
public sealed record LocalStackOptions
{
    public LocalServicesOptions Services { get; init; } = new();

    /// <summary>The publisher service's SQLite file; created with its folder when missing.</summary>
    public string PublisherDatabasePath { get; init; } = Path.Combine("local-services", "publisher.db");

    /// <summary>The publisher service's key for identity digests (<see cref="PublisherOptions.IdentityKey"/>).</summary>
    public string PublisherIdentityKey { get; init; } = PublisherOptions.DefaultIdentityKey;

    /// <summary>The publisher service's loopback port; 0 picks a free one.</summary>
    public int PublisherPort { get; init; }

    /// <summary>The game server's settings; its token check is always the publisher service's.</summary>
    public GameServerOptions GameServer { get; init; } = new();
}
