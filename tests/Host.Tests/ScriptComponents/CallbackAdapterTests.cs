/*
 * Checks that Lua functions can stand in for the host's delegates: one test scans the host
 * assembly for delegate types without an adapter, the other calls a converted function.
 */
using Host.Audio;
using Host.Shell;
using Lua;
using Lua.Binding;

namespace Host.Tests.ScriptComponents;

/// <summary>Every callback type of the host takes a Lua function: scripts pass functions wherever the host asks for a handler.</summary>
public sealed class CallbackAdapterTests
{
    [Fact]
    public void EveryPublicCallbackTypeOfTheHostHasAnAdapter()
    {
        var callbacks = typeof(LuaManager).Assembly.GetExportedTypes().Where(t => typeof(Delegate).IsAssignableFrom(t)).ToList();
        // These known types prove that the scan finds something; an empty list would pass the
        // adapter check below.
        Assert.Contains(typeof(Host.ScriptComponents.LuaCell.CallBack), callbacks);
        Assert.Contains(typeof(Host.ScriptComponents.GameNimboProxy.CallBack), callbacks);
        Assert.Contains(typeof(SignalEvent), callbacks);
        Assert.Contains(typeof(Host.ScriptComponents.UIEventDelegate), callbacks);

        var unadapted = callbacks.Where(t => !LuaAdapterCatalog.TryGet(t, out _)).Select(t => t.FullName).ToList();
        Assert.True(unadapted.Count == 0, "no adapter: " + string.Join(", ", unadapted));
    }

    [Fact]
    public void AnAdaptedCallbackCallsTheLuaFunctionWithItsArgumentsInOrder()
    {
        using var lua = new LuaServer();
        lua.StartImmediately();
        var function = Assert.IsType<LuaFunction>(lua.DoString("return function(track, type) seen = track * 10 + type end"));

        // The order shows in the result: 4 * 10 + 2 is 42, while swapped arguments would give 24.
        // The Lua integer comes back as a long.
        function.ToDelegate<SignalEvent>()(4, 2);

        Assert.Equal(42L, lua.DoString("return seen"));
    }
}
