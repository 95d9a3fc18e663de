using Lua.Binding;
using Lua.Interop;

namespace Lua;

/// <summary>
/// A Lua value kept alive for the host through a registry reference. Dropping the last .NET
/// reference frees it on the main thread later; <see cref="Dispose"/> frees it at once.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int _reference;

    /// <summary>Takes a reference to the value at <paramref name="index"/> of any thread of the state.</summary>
    protected LuaReference(IntPtr l, int index)
    {
        Context = LuaContext.Of(l);
        LuaApi.lua_pushvalue(l, index);
        // The registry is shared by every thread of the state, so a coroutine can take it too.
        _reference = LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
    }

    ~LuaReference()
    {
        if (_reference > 0)
        {
            Context.ReleaseLater(_reference);
        }
    }

    public LuaContext Context { get; }

    protected IntPtr State => Context.IsClosed ? throw new ObjectDisposedException(GetType().Name, "The Lua state was closed.") : Context.MainState;

    /// <summary>Pushes the value onto the main state's stack.</summary>
    public void Push(IntPtr l)
    {
        ObjectDisposedException.ThrowIf(_reference <= 0 || Context.IsClosed, this);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, _reference);
    }

    public void Dispose()
    {
        if (_reference > 0 && !Context.IsClosed)
        {
            LuaApi.luaL_unref(Context.MainState, LuaApi.RegistryIndex, _reference);
        }

        _reference = 0;
        GC.SuppressFinalize(this);
    }
}
