/*
 * Checks the road from a Lua function to a host delegate. Scripts pass functions where bound
 * methods take callbacks, and host code turns a LuaFunction into a typed delegate with ToDelegate.
 * LuaHost runs the chunks and gives back a result or an error text, while Counter supplies the
 * callback methods and the Changed event. Two tests compare lua_gettop before and after callbacks,
 * since a value left behind would pile up on the Lua stack.
 */
using Lua.Interop;
using Lua.Tests.Fixtures;

namespace Lua.Tests;

public sealed class AdapterTests
{
    /// <summary>
    /// In the last case Step is 2 and the callback increments the counter it is handed three times,
    /// so 0 becomes 6: self is the live object.
    /// </summary>
    [Theory]
    [InlineData("local c = Counter.New(5) return c:Apply(function(v) return v * 3 end)", 15L)]
    [InlineData("local c = Counter.New() return c:CountWhere({ 1, 5, 8, 2 }, function(v) return v > 2 end)", 2L)]
    [InlineData("local c = Counter.New(7) return c:Report(function(code, text) return text .. '=' .. code end)", "value=7")]
    [InlineData("local c = Counter.New() c.Step = 2 c:Repeat(3, function(self) self:Increment() end) return c.Value", 6L)]
    public void ScriptFunctionsStandWhereTheHostTakesACallback(string code, object expected)
    {
        using var host = new LuaHost();
        Assert.Equal(expected, host.Run(code));
    }

    [Fact]
    public void ACallbackResultOfTheWrongTypeIsReported()
    {
        using var host = new LuaHost();
        // The function is accepted as an argument; the error comes once its result has to become
        // an integer.
        var message = host.ErrorOf("Counter.New():Apply(function(v) return 'text' end)");
        Assert.Contains("Counter.Apply: a Lua callback returned the wrong type (integer expected)", message);
    }

    [Fact]
    public void ALuaErrorInACallbackTheHostRaisesKeepsTheTracebackAndTheStack()
    {
        using var host = new LuaHost();
        var counter = new Counter(3);
        host.Run("""
            function failing(v) error('handler failed at ' .. v) end
            function listen(c) c:add_Changed(function(v) failing(v) end) end
            """);
        host.Server.Call("listen", counter);
        var l = host.Server.Handle;
        // Taken after listen has subscribed, so the later comparison covers the raise alone.
        var top = LuaApi.lua_gettop(l);

        var error = Assert.Throws<LuaScriptException>(counter.RaiseChanged);

        Assert.Contains("handler failed at 3", error.LuaMessage);
        Assert.Contains("failing", error.LuaTraceback);
        Assert.Equal(top, LuaApi.lua_gettop(l));
    }

    [Fact]
    public void ArgumentsArePushedInOrderAndTheStackIsRestoredAfterEachCall()
    {
        using var host = new LuaHost();
        var function = Assert.IsType<LuaFunction>(host.Run("return function(code, text) return text .. '/' .. code end"));
        var callback = function.ToDelegate<FixtureCallback>();
        var l = host.Server.Handle;
        var top = LuaApi.lua_gettop(l);

        // Swapped arguments would give "1/a" here.
        Assert.Equal("a/1", callback(1, "a"));
        Assert.Equal("b/2", callback(2, "b"));
        Assert.Equal(top, LuaApi.lua_gettop(l));
    }

    [Fact]
    public void CommonDelegatesOverBoundClassesHaveAdapters()
    {
        using var host = new LuaHost();
        var function = Assert.IsType<LuaFunction>(host.Run("return function(c) return c.Value > 1 end"));
        var predicate = function.ToDelegate<Predicate<Counter>>();
        Assert.True(predicate(new Counter(2)));
        Assert.False(predicate(new Counter(0)));
        // A delegate type without an adapter is refused at conversion, before a call is made.
        Assert.Throws<NotSupportedException>(() => function.ToDelegate<Func<DateTime>>());
    }

    [Fact]
    public void CallbacksMadeInsideACoroutineOutliveIt()
    {
        using var host = new LuaHost();
        var counter = new Counter();
        host.Run("function subscribe(c) coroutine.wrap(function() c:add_Changed(function(v) last = v * 10 end) coroutine.yield() end)() end");
        host.Server.Call("subscribe", counter);
        // The coroutine is suspended at its yield and nothing refers to it, so its thread can be
        // collected here. The handler must still run afterwards: value 4 gives last = 40.
        host.Run("collectgarbage() collectgarbage()");

        counter.Value = 4;
        counter.RaiseChanged();

        Assert.Equal(40L, host.Run("return last"));
        Assert.Equal(7L, host.Run("return coroutine.wrap(function() return Calculator.Add(3, 4) end)()"));
    }
}
