using Engine.Scene;

namespace Bench.Lua;

/// <summary>A component whose property the binding benchmark reads.</summary>
public sealed class BenchComponent : Component
{
    public float Speed { get; set; } = 1.5f;
}
