/*
 * Builds the messages for script argument errors by reading type names off the live Lua stack, so
 * the factories must run while the arguments are still in their slots.
 */
using Lua.Interop;

namespace Lua.Binding;

/// <summary>A script passed a value of the wrong kind to a bound member.</summary>
public sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(string message)
        : base(message)
    {
    }

    public static LuaArgumentException Expected(IntPtr l, int index, string expected) =>
        new($"bad argument #{index} ({expected} expected, got {LuaApi.TypeName(l, index)})");

    /// <summary>
    /// Reads slot 1, where Lua's colon call puts the receiver.
    /// </summary>
    public static LuaArgumentException Self(IntPtr l, string expected) =>
        new($"calling a {expected} method on {LuaApi.TypeName(l, 1)} (use ':' to call methods)");

    public static LuaArgumentException NoOverload(IntPtr l, int first) =>
        new($"no overload takes ({DescribeArguments(l, first)})");

    private static string DescribeArguments(IntPtr l, int first)
    {
        // Whatever is on the stack up to the top gets listed, so values pushed earlier would show
        // as arguments; with first 2 and top 3, slots 2 and 3 are named, and first above top gives
        // "()".
        var top = LuaApi.lua_gettop(l);
        var names = new List<string>();
        for (var i = first; i <= top; i++)
        {
            names.Add(LuaApi.TypeName(l, i));
        }

        return string.Join(", ", names);
    }
}
