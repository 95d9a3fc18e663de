namespace Engine.Scene;

/// <summary>Marks a non-public field as part of a component's saved state (copied by instantiate, read from prefabs).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeAttribute : Attribute
{
}
