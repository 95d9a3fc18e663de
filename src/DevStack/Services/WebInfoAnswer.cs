using System.Text.Json.Serialization;

namespace DevStack.Services;

/// <summary>The login-address answer, member for member as the client's configuration record reads it.</summary>
public sealed record WebInfoAnswer
{
    [JsonPropertyName("addr")]
    public required string Addr { get; init; }

    [JsonPropertyName("port")]
    public required int Port { get; init; }

    /// <summary>A JSON array text of init-panel variants.</summary>
    [JsonPropertyName("loadKey")]
    public required string LoadKey { get; init; }

    /// <summary>One path, or two joined by "|".</summary>
    [JsonPropertyName("loadPath")]
    public required string LoadPath { get; init; }

    /// <summary>One version, or two joined by "|".</summary>
    [JsonPropertyName("version")]
    public required string Version { get; init; }

    [JsonPropertyName("packType")]
    public required int PackType { get; init; }

    [JsonPropertyName("extrainfo")]
    public required string ExtraInfo { get; init; }

    /// <summary>Unix seconds.</summary>
    [JsonPropertyName("server_time")]
    public required long ServerTime { get; init; }

    /// <summary>A JSON object text of keys and values, or "".</summary>
    [JsonPropertyName("forceUpdate")]
    public required string ForceUpdate { get; init; }
}
