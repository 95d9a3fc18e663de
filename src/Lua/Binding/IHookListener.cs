using Lua.Interop;

namespace Lua.Binding;

/// <summary>What <see cref="LuaHooks"/> tells a debugger; called on the thread running Lua, inside the hook.</summary>
internal unsafe interface IHookListener
{
    /// <summary>The events it wants of every thread now: a count, to look at its requests, and lines while breakpoints are set.</summary>
    int Mask { get; }

    /// <summary>A count event: a chance to bring the thread's mask up to date and to notice a pause asked for from afar.</summary>
    void OnCount(IntPtr l);

    void OnEvent(IntPtr l, LuaDebug* ar);
}
