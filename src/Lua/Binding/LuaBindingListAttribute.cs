namespace Lua.Binding;

/// <summary>
/// Marks a static field holding a registration list: a <c>Type[]</c> of <c>typeof</c> entries,
/// or a <c>string[]</c> of type names (host classes that may not exist yet). The binding
/// generator reads the initializer at build time and writes the wrappers.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LuaBindingListAttribute : Attribute
{
    public LuaBindingListAttribute(LuaBindingListKind kind)
    {
        Kind = kind;
    }

    public LuaBindingListKind Kind { get; }
}
