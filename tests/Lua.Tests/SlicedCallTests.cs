/*
 * Checks calls that BeginCall or BeginCallMember sets up and Continue advances until it returns
 * true, after which Result can be read. Slices drives a call to its end and returns the number of
 * Continue calls it took. The tests hold that number against a bound to see where a call can
 * pause: in plain Lua code and in modules under require, but not in a callback from C. A failing
 * script throws out of Continue.
 */
using System.Text;

namespace Lua.Tests;

/// <summary>
/// Calls that run a slice at a go. A slice of zero yields at the first place Lua can, so the tests count slices
/// instead of timing them.
/// </summary>
public sealed class SlicedCallTests
{
    /// <summary>
    /// The sum has the closed form n * (n + 1) / 2, so count(200000) gives 20,000,100,000, which is
    /// more than 32 bits hold.
    /// </summary>
    private const string Counting = "function count(n) local sum = 0 for i = 1, n do sum = sum + i end return sum end";

    [Fact]
    public void ALongCallRunsOverManySlicesAndGivesItsResult()
    {
        using var host = new LuaHost();
        host.Run(Counting);
        using var call = host.Server.BeginCall("count", 200_000);

        var slices = Slices(call);

        Assert.True(slices > 10, $"{slices} slices");
        Assert.Equal(20_000_100_000L, call.Result);
        Assert.True(call.IsDone);
    }

    [Fact]
    public void RequirePausesInsideTheModulesItLoads()
    {
        using var host = new LuaHost();
        // The long loop sits in game.util, which game.main requires, so the pauses fall inside a
        // nested load. game.quiet returns nothing, for which require gives true as in standard
        // Lua.
        var modules = new Dictionary<string, string>
        {
            ["game.main"] = "local util = require('game.util') started = util.total return { total = util.total }",
            ["game.util"] = "local sum = 0 for i = 1, 100000 do sum = sum + 1 end return { total = sum }",
            ["game.quiet"] = "quiet_loaded = true",
        };
        host.Server.SetLoader(name => modules.TryGetValue(name, out var code) ? Encoding.UTF8.GetBytes(code) : null);
        using var call = host.Server.BeginCall("require", "game.main");

        Assert.True(Slices(call) > 10);
        Assert.Equal(100_000L, host.Run("return started"));
        // From here on require runs in plain calls without slices, and its cache and error
        // messages have to work there too.
        Assert.Equal(true, host.Run("return require('game.main') == package.loaded['game.main'] and package.loaded['game.util'].total == 100000"));
        Assert.Equal(true, host.Run("return require('game.quiet') == true and quiet_loaded"));
        Assert.Contains("module 'game.absent' not found:", host.ErrorOf("require('game.absent')"), StringComparison.Ordinal);
        Assert.Contains("bad argument #1 to 'require' (string expected, got table)", host.ErrorOf("require({})"), StringComparison.Ordinal);
    }

    [Fact]
    public void CodeCalledBackFromCRunsWithinOneSlice()
    {
        using var host = new LuaHost();
        host.Run(Counting);
        // table.sort is a C function that Lua cannot yield across, so a pause tried inside the
        // comparator would be an error.
        host.Run("function sorted() local t = { 5, 3, 9, 1 } table.sort(t, function(a, b) count(20000) return a < b end) return table.concat(t, ',') end");
        using var call = host.Server.BeginCall("sorted");

        // The comparator alone runs a hundred thousand instructions: sliced, it would take a hundred slices.
        Assert.InRange(Slices(call), 1, 3);
        Assert.Equal("1,3,5,9", call.Result);
    }

    [Fact]
    public void CoroutinesTheCallMakesDoNotPauseOnTheirOwn()
    {
        using var host = new LuaHost();
        host.Run(Counting);
        // make creates worker without running it; its own count(100000) is there to make the
        // sliced call pause.
        host.Run("function make() worker = coroutine.wrap(function() coroutine.yield(count(200000)) return 'finished' end) return count(100000) end");
        using (var call = host.Server.BeginCall("make"))
        {
            Assert.True(Slices(call) > 1);
        }

        // The first resume must give the value the script itself yields. A slice pause inside
        // worker would come back early without that value.
        Assert.Equal(20_000_100_000L, host.Server.Call("worker"));
        Assert.Equal("finished", host.Server.Call("worker"));
    }

    [Fact]
    public void AnErrorEndsTheCallWithTheCoroutinesTraceback()
    {
        using var host = new LuaHost();
        host.Run(Counting);
        // The error follows a long count, so it is raised after the call has paused and resumed,
        // and the traceback has to come from the coroutine that runs it.
        host.Run("function inner() count(100000) error('broken rule') end function outer() inner() end");
        host.Run("Box = { n = 2 } function Box:twice() return self.n * 2 end");
        using var call = host.Server.BeginCall("outer");

        var error = Assert.Throws<LuaScriptException>(() =>
        {
            // The exception has to leave Continue. If Continue returned true instead, the loop
            // would end and Assert.Throws would fail.
            while (!call.Continue(TimeSpan.Zero))
            {
            }
        });

        Assert.Contains("broken rule", error.LuaMessage, StringComparison.Ordinal);
        Assert.StartsWith("stack traceback:", error.LuaTraceback, StringComparison.Ordinal);
        Assert.Contains("inner", error.LuaTraceback, StringComparison.Ordinal);
        Assert.Contains("outer", error.LuaTraceback, StringComparison.Ordinal);
        Assert.True(call.IsDone);
        // The failed call is not disposed yet, and the server still takes a new one. twice is too
        // short to pause: one slice, and 2 * 2 = 4.
        using var member = host.Server.BeginCallMember(Assert.IsType<LuaTable>(host.Run("return Box")), "twice");
        Assert.Equal(1, Slices(member));
        Assert.Equal(4L, member.Result);
    }

    private static int Slices(SlicedCall call)
    {
        // Starts at 1 because the Continue that returns true is a slice too: false, false, true
        // gives 3.
        var slices = 1;
        while (!call.Continue(TimeSpan.Zero))
        {
            slices++;
        }

        return slices;
    }
}
