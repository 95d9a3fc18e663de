using System.Text.Json.Serialization;

namespace DevStack.Services;

/// <summary>One time-windowed init panel: shown while the server time lies strictly between the two Unix times.</summary>
public sealed record InitPanelVariant(
    [property: JsonPropertyName("startTime")] long StartTime,
    [property: JsonPropertyName("endTime")] long EndTime,
    [property: JsonPropertyName("suffix")] string Suffix);
