using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// What the binding keeps per Lua state: the classes registered in it and the references that
/// collected host delegates gave back. Found from any thread of the state through the registry.
/// </summary>
public sealed unsafe class LuaContext
{
    private readonly ConcurrentQueue<int> _releasedReferences = new();
    private readonly Dictionary<int, ClassTables> _classes = [];
    private GCHandle _self;

    internal LuaContext(IntPtr mainState)
    {
        MainState = mainState;
        _self = GCHandle.Alloc(this);
        LuaApi.lua_pushlightuserdata(mainState, (void*)GCHandle.ToIntPtr(_self));
        LuaApi.lua_rawsetp(mainState, LuaApi.RegistryIndex, RegistryKeys.Context);
    }

    public IntPtr MainState { get; }

    public bool IsClosed { get; private set; }

    public static LuaContext Of(IntPtr l)
    {
        LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.Context);
        var p = LuaApi.lua_touserdata(l, -1);
        LuaApi.Pop(l, 1);
        if (p == null)
        {
            throw new InvalidOperationException("This Lua state was not made by a LuaServer.");
        }

        return (LuaContext)GCHandle.FromIntPtr((IntPtr)p).Target!;
    }

    internal bool IsRegistered(int classId) => _classes.ContainsKey(classId);

    internal void AddClass(int classId, ClassTables tables) => _classes[classId] = tables;

    internal bool TryGetClass(int classId, out ClassTables tables) => _classes.TryGetValue(classId, out tables);

    /// <summary>Called from finalizers on any thread; the reference is freed on the main thread later.</summary>
    internal void ReleaseLater(int reference)
    {
        if (!IsClosed)
        {
            _releasedReferences.Enqueue(reference);
        }
    }

    internal void ReleasePending()
    {
        while (_releasedReferences.TryDequeue(out var reference))
        {
            LuaApi.luaL_unref(MainState, LuaApi.RegistryIndex, reference);
        }
    }

    internal void Close()
    {
        IsClosed = true;
        _releasedReferences.Clear();
        LuaDelegates.Forget(MainState);
        _self.Free();
    }

    /// <summary>Registry references of a class's member tables and class table, which derived classes copy from.</summary>
    internal readonly record struct ClassTables(int Methods, int Getters, int Setters, int ClassTable, int StaticGetters, int StaticSetters);
}
