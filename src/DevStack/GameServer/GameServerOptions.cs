using System.Security.Cryptography;
using Host.Net;

namespace DevStack.GameServer;

/// <summary>Settings of one game server; the defaults suit a local run.</summary>
public sealed class GameServerOptions
{
    private const string KeyAlphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>Port on 127.0.0.1; 0 picks a free one at start.</summary>
    public int Port { get; init; }

    /// <summary>Must equal the clients' default key.</summary>
    public string DefaultKey { get; init; } = NetSettings.DefaultKey;

    /// <summary>Index of the server key handed out at login; never 0, which names the default key.</summary>
    public byte ServerKeyIndex { get; init; } = 1;

    /// <summary>The server key handed out at login; a fresh random one per server unless set. Never logged.</summary>
    public string ServerKey { get; init; } = RandomNumberGenerator.GetString(KeyAlphabet, 16);

    /// <summary>Whether frames carry the key-index byte, as on the clients' main connection.</summary>
    public bool WithKeyIndex { get; init; } = true;

    /// <summary>A client silent for this long is dropped; keep-alive requests keep it.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(90);

    /// <summary>A frame whose body has not fully arrived this long after it began is dropped with its client.</summary>
    public TimeSpan FrameTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Clients connected at once; connections beyond are closed as they come.</summary>
    public int MaxConnections { get; init; } = 2000;

    /// <summary>
    /// The shortest time between two rounds of writes: under load each client gets what queued
    /// meanwhile in one write per interval. Bounds the system calls of broadcasts; an idle server
    /// writes a reply at once.
    /// </summary>
    public TimeSpan SendInterval { get; init; } = TimeSpan.FromMilliseconds(10);

    /// <summary>Threads writing to the clients, each for a share of them.</summary>
    public int SendThreads { get; init; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>Messages waiting for a client whose socket takes no more bytes, before it counts as too slow and is dropped.</summary>
    public int SendQueueLimit { get; init; } = 1024;

    /// <summary>Roles one account may hold.</summary>
    public int MaxRolesPerAccount { get; init; } = 4;

    public TimeProvider Time { get; init; } = TimeProvider.System;
}
