using System.Text.Json.Serialization;

namespace DevStack.Services;

/// <summary>The chat-safety answer: code 0 and pass true for a clean message, code 1 with the words found otherwise.</summary>
public sealed record ChatVerdict(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("pass")] bool Pass,
    [property: JsonPropertyName("hits")] IReadOnlyList<string> Hits);
