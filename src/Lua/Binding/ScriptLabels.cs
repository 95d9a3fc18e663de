using System.Runtime.InteropServices;
using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// Names a call in from the host for the profiler's costliest-scripts report: the dotted path of a path call, the
/// member of a member call (a notification with its name), otherwise the function's module and line. Names are kept
/// by the address of the Lua value they come from, so a call seen before costs a look-up and no text.
/// </summary>
internal static unsafe class ScriptLabels
{
    private const int MaxFunctions = 10_000;

    private static readonly Dictionary<IntPtr, string> Functions = [];
    private static readonly Dictionary<IntPtr, string> Paths = [];
    private static readonly Dictionary<IntPtr, string> Members = [];
    private static readonly Dictionary<IntPtr, string> Notifications = [];

    /// <summary>The name of the call whose function sits at <paramref name="function"/> with its arguments above it.</summary>
    public static string Of(IntPtr l, int function)
    {
        if (Is(l, function, RegistryKeys.PathCaller) && LuaApi.lua_type(l, function + 1) == LuaApi.TypeString)
        {
            return Text(l, function + 1, Paths, static t => t);
        }

        if (Is(l, function, RegistryKeys.MemberCaller) && LuaApi.lua_type(l, function + 2) == LuaApi.TypeString)
        {
            var name = Text(l, function + 2, Members, static t => t);
            if (name == "SendNotification" && LuaApi.lua_type(l, function + 3) == LuaApi.TypeTable)
            {
                LuaApi.lua_rawgeti(l, function + 3, 1);
                var label = LuaApi.lua_type(l, -1) == LuaApi.TypeString ? Text(l, -1, Notifications, static t => "SendNotification " + t) : name;
                LuaApi.Pop(l, 1);
                return label;
            }

            return name;
        }

        var key = (IntPtr)LuaApi.lua_topointer(l, function);
        if (!Functions.TryGetValue(key, out var described))
        {
            // Closures made per call would each add a name: past a bound the names start again.
            if (Functions.Count >= MaxFunctions)
            {
                Functions.Clear();
            }

            LuaApi.lua_pushvalue(l, function);
            LuaDebug ar = default;
            LuaDebugApi.lua_getinfo(l, ">S", &ar);
            described = ar.LineDefined > 0 ? $"{ShortSource(ref ar)}:{ar.LineDefined}" : ShortSource(ref ar);
            Functions[key] = described;
        }

        return described;
    }

    /// <summary>Forgets every name: the addresses belong to a state that is closing.</summary>
    public static void Clear()
    {
        Functions.Clear();
        Paths.Clear();
        Members.Clear();
        Notifications.Clear();
    }

    private static bool Is(IntPtr l, int index, void* registryKey)
    {
        LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, registryKey);
        var same = LuaDebugApi.lua_rawequal(l, -1, index) != 0;
        LuaApi.Pop(l, 1);
        return same;
    }

    private static string Text(IntPtr l, int index, Dictionary<IntPtr, string> cache, Func<string, string> shape)
    {
        // Short strings are interned, so one text has one address while it lives.
        var key = (IntPtr)LuaApi.lua_topointer(l, index);
        if (key == IntPtr.Zero)
        {
            return shape(LuaApi.ToStringOrNull(l, index) ?? "?");
        }

        if (!cache.TryGetValue(key, out var text))
        {
            text = shape(LuaApi.ToStringOrNull(l, index) ?? "?");
            cache[key] = text;
        }

        return text;
    }

    private static string ShortSource(ref LuaDebug ar)
    {
        fixed (byte* p = ar.ShortSource)
        {
            return Marshal.PtrToStringUTF8((IntPtr)p) ?? "?";
        }
    }
}
