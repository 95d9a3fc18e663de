using Lua.Binding;
using Lua.Interop;

namespace Lua;

/// <summary>Typed delegates of Lua functions held by the host.</summary>
public static class LuaFunctionExtensions
{
    /// <summary>A delegate calling the function through its generated adapter.</summary>
    public static T ToDelegate<T>(this LuaFunction function)
        where T : Delegate
    {
        if (!LuaAdapterCatalog.TryGet(typeof(T), out var factory))
        {
            throw new NotSupportedException($"No Lua adapter was generated for {typeof(T)}; use it in a bound member or add it to a list.");
        }

        var l = function.Context.MainState;
        function.Push(l);
        try
        {
            return (T)factory!(l, -1);
        }
        finally
        {
            LuaApi.Pop(l, 1);
        }
    }
}
