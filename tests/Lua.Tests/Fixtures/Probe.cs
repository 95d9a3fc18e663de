using Engine.Scene;

namespace Lua.Tests.Fixtures;

/// <summary>A component of the tests' own, deriving from a class bound in another assembly.</summary>
public sealed class Probe : Component
{
    public float Speed = 2.5f;

    public string Label { get; set; } = "probe";

    public int Touch(string by) => by.Length;
}
