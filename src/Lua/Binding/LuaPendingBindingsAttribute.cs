namespace Lua.Binding;

/// <summary>
/// Written by the binding generator: list entries named in this assembly that name no type here.
/// The generator of a referencing project binds each one that exists there, so a host class named
/// on the custom list registers as soon as it is written.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class LuaPendingBindingsAttribute : Attribute
{
    public LuaPendingBindingsAttribute(LuaBindingListKind kind, params string[] names)
    {
        Kind = kind;
        Names = names;
    }

    public LuaBindingListKind Kind { get; }

    public IReadOnlyList<string> Names { get; }
}
