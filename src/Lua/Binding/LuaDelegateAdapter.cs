using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// Base of the generated adapters that let a Lua function stand where the host takes a delegate.
/// The generated <c>Invoke</c> calls <see cref="BeginCall"/>, pushes its arguments in order,
/// calls <see cref="LuaCalls.Invoke"/> and reads the result, restoring the stack in a finally.
/// </summary>
public abstract class LuaDelegateAdapter
{
    protected LuaDelegateAdapter(IntPtr l, int index)
    {
        Function = new LuaFunction(l, index);
    }

    public LuaFunction Function { get; }

    /// <summary>Pushes the message handler and the function on the main state; returns it and the old height.</summary>
    protected IntPtr BeginCall(out int top)
    {
        var l = Function.Context.MainState;
        ObjectDisposedException.ThrowIf(Function.Context.IsClosed, this);
        top = LuaApi.lua_gettop(l);
        LuaApi.lua_checkstack(l, 24);
        LuaCalls.PushHandler(l);
        Function.Push(l);
        return l;
    }

    /// <summary>The Lua function returned a value the delegate's return type cannot hold.</summary>
    protected static InvalidCastException WrongResult(LuaArgumentException e, string expected) =>
        new($"a Lua callback returned the wrong type ({expected} expected): {e.Message}", e);
}
