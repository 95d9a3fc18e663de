using System.Runtime.InteropServices;
using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// The <c>package.searchers</c> entry that asks the host's loader for a module's bytes by its
/// dotted name; modules load with the chunk name <c>@name</c>, so errors show where they are.
/// </summary>
internal sealed unsafe class ModuleSearcher : IDisposable
{
    private GCHandle _self;

    public ModuleSearcher(Func<string, byte[]?> loader)
    {
        Loader = loader;
        _self = GCHandle.Alloc(this);
    }

    public Func<string, byte[]?> Loader { get; set; }

    /// <summary>Pushes the searcher function, which finds this object through its upvalue.</summary>
    public void Push(IntPtr l)
    {
        LuaApi.lua_pushlightuserdata(l, (void*)GCHandle.ToIntPtr(_self));
        LuaApi.lua_pushcclosure(l, &Search, 1);
    }

    public void Dispose()
    {
        if (_self.IsAllocated)
        {
            _self.Free();
        }
    }

    [UnmanagedCallersOnly]
    private static int Search(IntPtr l)
    {
        try
        {
            var searcher = (ModuleSearcher)GCHandle.FromIntPtr((IntPtr)LuaApi.lua_touserdata(l, LuaApi.UpvalueIndex(1))).Target!;
            var name = LuaApi.ToStringOrNull(l, 1) ?? string.Empty;
            var bytes = searcher.Loader(name);
            if (bytes is null)
            {
                LuaApi.PushString(l, $"\n\tno module '{name}' in the host loader");
                return 1;
            }

            fixed (byte* p = bytes)
            {
                if (LuaApi.luaL_loadbufferx(l, p, (nuint)bytes.Length, "@" + name, null) != 0)
                {
                    return LuaErrors.Raise(l, LuaApi.ToStringOrNull(l, -1) ?? "syntax error");
                }
            }

            LuaApi.PushString(l, name);
            return 2;
        }
        catch (Exception e)
        {
            return LuaErrors.Raise(l, e, "require");
        }
    }
}
