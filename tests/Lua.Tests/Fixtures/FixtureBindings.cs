using Lua.Binding;

namespace Lua.Tests.Fixtures;

internal static class FixtureBindings
{
    [LuaBindingList(LuaBindingListKind.Custom)]
    internal static readonly Type[] Custom =
    [
        typeof(Calculator),
        typeof(Counter),
        typeof(Probe),
        typeof(Panel),
        typeof(Hit),
    ];
}
