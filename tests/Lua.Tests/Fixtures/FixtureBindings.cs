using Lua.Binding;

namespace Lua.Tests.Fixtures;

internal static class FixtureBindings
{
    /// <summary>An earlier list: the nested enum <see cref="Hit"/> uses registers before its outer class <see cref="Panel"/>.</summary>
    [LuaBindingList(LuaBindingListKind.UserInterface)]
    internal static readonly Type[] Early =
    [
        typeof(Hit),
    ];

    [LuaBindingList(LuaBindingListKind.Custom)]
    internal static readonly Type[] Custom =
    [
        typeof(Calculator),
        typeof(Counter),
        typeof(Probe),
        typeof(Panel),
    ];
}
