using System.Diagnostics;
using System.Reflection;
using Lua.Binding;
using Lua.Interop;

namespace Lua.Debugging;

/// <summary>
/// The call stack of a paused thread across Lua and the host. The Lua levels come from the thread; the host's
/// frames from the main thread's own stack, cut where the host called into Lua: each host function on the Lua stack
/// (a bound member or callback that called Lua back) stands for the host frames between two such calls in, and the
/// host frames below the outermost call in end the stack.
/// </summary>
internal static unsafe class DebugStack
{
    public static List<DebugFrame> Capture(IntPtr l, IReadOnlySet<IntPtr> libraryFunctions, ScriptSourceMap sources)
    {
        var segments = HostSegments(new StackTrace(1, fNeedFileInfo: true).GetFrames());
        var frames = new List<DebugFrame>();
        var segment = 0;
        for (var level = 0; LuaDebugApi.TryGetFrame(l, level, "nSlf", out var ar); level++)
        {
            var function = LuaDebugApi.lua_tocfunction(l, -1);
            var what = ar.WhatText;
            var loadedName = ar.NameText is null && what == "Lua" ? LoadedName(l) : null;
            LuaApi.Pop(l, 1);
            if (what != "C")
            {
                var chunk = ar.SourceText ?? "?";
                var name = ar.NameText ?? loadedName ?? (what == "main" ? "main chunk" : $"function <{ShortName(chunk)}:{ar.LineDefined}>");
                frames.Add(new DebugFrame(name, chunk, sources.PathOf(chunk), ar.CurrentLine, level, DebugFrameKind.Lua));
            }
            else if (libraryFunctions.Contains(function))
            {
                frames.Add(new DebugFrame($"[C] {ar.NameText ?? "?"}", null, null, 0, level, DebugFrameKind.LuaLibrary));
            }
            else if (segment < segments.Count)
            {
                frames.AddRange(segments[segment++]);
            }
        }

        while (segment < segments.Count)
        {
            frames.AddRange(segments[segment++]);
        }

        return frames;
    }

    /// <summary>
    /// A function the host called has no name of its own on the stack: the field that holds the function on top in
    /// a loaded module or a table of one ("Localization.GetString"), if one does.
    /// </summary>
    private static string? LoadedName(IntPtr l)
    {
        var function = LuaApi.lua_gettop(l);
        LuaApi.lua_checkstack(l, 12);
        LuaDebugApi.lua_getfield(l, LuaApi.RegistryIndex, "_LOADED");
        var found = FieldHolding(l, function, LuaApi.lua_gettop(l), depth: 3);
        LuaApi.lua_settop(l, function);
        return found is not null && found.StartsWith("_G.", StringComparison.Ordinal) ? found[3..] : found;
    }

    private static string? FieldHolding(IntPtr l, int function, int table, int depth)
    {
        LuaApi.lua_pushnil(l);
        while (LuaApi.lua_next(l, table) != 0)
        {
            if (LuaApi.lua_type(l, -2) == LuaApi.TypeString)
            {
                var key = LuaApi.ToStringOrNull(l, -2);
                if (LuaApi.lua_rawequal(l, -1, function) != 0)
                {
                    LuaApi.Pop(l, 2);
                    return key;
                }

                if (depth > 1 && LuaApi.lua_type(l, -1) == LuaApi.TypeTable && FieldHolding(l, function, LuaApi.lua_gettop(l), depth - 1) is { } inner)
                {
                    LuaApi.Pop(l, 2);
                    return key + "." + inner;
                }
            }

            LuaApi.Pop(l, 1);
        }

        return null;
    }

    private static string ShortName(string chunk) => chunk.Length > 1 && chunk[0] is '@' or '=' ? chunk[1..] : chunk;

    /// <summary>The host frames between calls into Lua, innermost first; the frames above the first call in are the debugger's own.</summary>
    private static List<List<DebugFrame>> HostSegments(StackFrame[] trace)
    {
        var segments = new List<List<DebugFrame>>();
        List<DebugFrame>? current = null;
        var inBoundary = false;
        foreach (var frame in trace)
        {
            var method = frame.GetMethod();
            if (IsCallIntoLua(method))
            {
                if (!inBoundary)
                {
                    if (current is not null)
                    {
                        segments.Add(current);
                    }

                    current = [];
                    inBoundary = true;
                }

                continue;
            }

            inBoundary = false;
            if (current is null || method is null)
            {
                continue;
            }

            var type = method.DeclaringType;
            var name = $"{type?.FullName ?? "?"}.{method.Name}";
            current.Add(new DebugFrame(name, null, frame.GetFileName(), frame.GetFileLineNumber(), -1, DebugFrameKind.Host));
        }

        if (current is not null)
        {
            segments.Add(current);
        }

        return segments;
    }

    private static bool IsCallIntoLua(MethodBase? method) =>
        method?.DeclaringType is { } type
        && ((type == typeof(LuaCalls) && method.Name.StartsWith(nameof(LuaCalls.Invoke), StringComparison.Ordinal))
            || (type == typeof(SlicedCall) && method.Name == nameof(SlicedCall.Continue)));
}
