/*
 * Names the types whose members the benchmark's Lua scripts call through generated bindings.
 */
using global::Lua.Binding;

namespace Bench.Lua;

internal static class BenchBindings
{
    [LuaBindingList(LuaBindingListKind.Custom)]
    internal static readonly Type[] Custom = [typeof(BenchTargets), typeof(BenchComponent)];
}
