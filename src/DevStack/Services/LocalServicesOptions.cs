using System.Text.Json;
using System.Text.Json.Serialization;

namespace DevStack.Services;

/// <summary>
/// The configuration of the local services; the standalone "serve" command reads it from a JSON
/// file with these property names. Relative folders are taken from the working directory.
/// </summary>
public sealed record LocalServicesOptions
{
    /// <summary>The loopback port; 0 picks a free one. A fixed port keeps the catalog paths the client stores the same across starts.</summary>
    public int Port { get; init; }

    /// <summary>Login-address answers; the first profile matching the version and area wins.</summary>
    public IReadOnlyList<LoginAddressProfile> LoginAddresses { get; init; } = [new LoginAddressProfile()];

    /// <summary>Test hook: the first this many login-address requests are answered 503.</summary>
    public int FailFirstRequests { get; init; }

    /// <summary>
    /// The secret shared with the client's notice setting. This is its one documented default;
    /// whoever starts the services hands over the client's configured value.
    /// </summary>
    public string NoticeSecret { get; init; } = "local-notice-secret";

    /// <summary>How far "ts" may lie from the service's clock, into the past or the future.</summary>
    public TimeSpan NoticeMaxSkew { get; init; } = TimeSpan.FromSeconds(300);

    public string NoticeText { get; init; } = "欢迎来到本地服务器 sprite[star]\n祝你玩得开心 sprite[smile]";

    /// <summary>Words that fail a chat message, matched case-insensitively anywhere in its content.</summary>
    public IReadOnlyList<string> BlockedChatWords { get; init; } = [];

    /// <summary>The folder served as static content (catalogs and bundles); created when missing.</summary>
    public string ContentRoot { get; init; } = Path.Combine("local-services", "content");

    /// <summary>The folder the analytics collector appends to; created when missing.</summary>
    public string AnalyticsFolder { get; init; } = Path.Combine("local-services", "analytics");

    /// <summary>The latest client version the services publish, for the store's update prompt.</summary>
    public string LatestClientVersion { get; init; } = "1.0.0";

    /// <summary>The clock of server times and notice checks; tests fix it.</summary>
    [JsonIgnore]
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Reads options written with these property names (any letter case); absent ones keep their defaults.</summary>
    public static LocalServicesOptions FromJson(string json) =>
        JsonSerializer.Deserialize<LocalServicesOptions>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
            ?? throw new InvalidDataException("The options text holds no options.");

    internal void Validate()
    {
        if (LoginAddresses.Count == 0)
        {
            throw new ArgumentException("At least one login-address profile is needed.");
        }

        foreach (var profile in LoginAddresses)
        {
            profile.Validate();
        }

        if (string.IsNullOrEmpty(NoticeSecret))
        {
            throw new ArgumentException("The notice secret must not be empty.");
        }
    }
}
