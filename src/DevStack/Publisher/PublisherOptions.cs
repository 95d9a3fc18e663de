using DevStack.Publisher.Products;
using Microsoft.Extensions.Logging;

namespace DevStack.Publisher;

/// <summary>How the publisher service is set up: its file, port, clock and rules.</summary>
public sealed class PublisherOptions
{
    public const string DefaultIdentityKey = "local-publisher-identity-key";

    /// <summary>The SQLite file; created with its folder when missing.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromDays(7);

    /// <summary>PBKDF2 rounds for new password hashes; stored hashes keep the count they were made with.</summary>
    public int PasswordIterations { get; init; } = 210_000;

    /// <summary>The clock of token expiry and of the rules for minors.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The zone whose days and hours the play-time and monthly payment rules follow.</summary>
    public TimeZoneInfo RulesTimeZone { get; init; } = TimeZoneInfo.Local;

    /// <summary>Public holidays, on which minors may play as on weekends.</summary>
    public IReadOnlySet<DateOnly> Holidays { get; init; } = new HashSet<DateOnly>();

    /// <summary>The largest amount of one order or payment check, in currency units; whole cents up to 1,000,000,000.</summary>
    public decimal MaxAmount { get; init; } = 10_000m;

    /// <summary>
    /// The key of the identity digests: identity numbers are kept only as their HMAC-SHA-256 under it, so a copy of the
    /// file does not tell them. A file stays bound to the key it was first opened with.
    /// </summary>
    public string IdentityKey { get; init; } = DefaultIdentityKey;

    /// <summary>Products put into the catalogue at start (replacing stored ones with the same id).</summary>
    public IReadOnlyList<ProductDefinition> Products { get; init; } = SampleProducts.All;

    /// <summary>Receives the web server's log; none when null. Request bodies and headers are never logged.</summary>
    public ILoggerProvider? LoggerProvider { get; init; }
}
