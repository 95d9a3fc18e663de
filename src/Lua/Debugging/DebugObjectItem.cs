namespace Lua.Debugging;

/// <summary>
/// One row of an object as the debugger shows it: a member's name, its value as text, its type, and, for a value
/// with members of its own, the reference that opens it.
/// </summary>
public sealed class DebugObjectItem(string name, string value, string type, DebugObjectReference? reference = null)
{
    public string Name { get; } = name;

    public string Value { get; } = value;

    public string Type { get; } = type;

    /// <summary>Opens the value's own members; null for a value shown whole (a number, a text, nil).</summary>
    public DebugObjectReference? Reference { get; } = reference;

    public override string ToString() => $"{Name} = {Value}";
}
