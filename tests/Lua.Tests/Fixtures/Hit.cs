namespace Lua.Tests.Fixtures;

/// <summary>A struct holding a reference, so it cannot live inside a userdata as raw bytes.</summary>
public record struct Hit(string Name, int Depth)
{
    public Panel.Side Side { get; set; }

    public readonly bool IsDeep => Depth > 2;

    public void Deepen() => Depth++;
}
