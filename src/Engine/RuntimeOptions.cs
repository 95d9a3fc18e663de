using Engine.Loop;

namespace Engine;

/// <summary>How a runtime is set up; everything has a default a desktop run can use.</summary>
public sealed class RuntimeOptions
{
    public IClock? Clock { get; init; }

    public string Identifier { get; init; } = "game";

    public string Version { get; init; } = "1.0.0";

    /// <summary>Where saved data lives; by default a folder per identifier under the user's data folder.</summary>
    public string? PersistentDataPath { get; init; }

    public string? StreamingPath { get; init; }
}
