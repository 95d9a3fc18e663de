/*
 * Checks the life of a Lua server from the host's side: starting, loading modules, calling
 * functions and table members, and turning Lua errors into exceptions. The start tests drive a
 * LuaServer by hand with a HeadlessRunner, since the start is split between a worker and the
 * frames that follow it. Tests that need a running server take a LuaHost, which starts one at once
 * in its constructor. Results come back as boxed objects, so a Lua integer is compared with a long
 * and a Lua float with a double.
 */
using System.Text;
using Engine.Headless;
using Lua.Interop;

namespace Lua.Tests;

public sealed class LuaServerTests
{
    [Fact]
    public void StartPreparesTheStateOnAWorkerWhileFramesGoOnThenCompletesInTheNextFrames()
    {
        using var runner = new HeadlessRunner();
        using var server = new LuaServer();
        var percents = new List<int>();
        var completed = 0;
        // The extension sets a global, by which the end of the test can tell that it ran.
        server.AddExtension("ext", s => s.DoString("extension_loaded = true"));

        server.Start(percents.Add, () => completed++);

        // No frame runs while the worker opens the libraries and registers every class.
        Assert.Throws<InvalidOperationException>(() => server.DoString("return 1"));
        // IsPreparing turns false when the worker is through; the rest of the start is left to the
        // frames below. With no frame run so far, 0 is the one percent reported.
        Assert.True(SpinWait.SpinUntil(() => !server.IsPreparing, TimeSpan.FromSeconds(60)), "the worker did not finish");
        Assert.Equal([0], percents);
        var frames = 0;
        Assert.True(runner.StepUntil(() =>
        {
            frames++;
            return completed > 0;
        }));

        // frames counts how often the predicate was asked, so the upper bound keeps the part of
        // the start that needs frames down to a few of them.
        Assert.InRange(frames, 1, 4);
        Assert.Equal(1, completed);
        Assert.True(server.IsReady);
        Assert.Equal(100, percents[^1]);
        // Equal to its own sorted, duplicate-free copy means strictly rising: 0, 50, 100 would
        // pass, while 0, 50, 50 would fail.
        Assert.Equal(percents.OrderBy(p => p).Distinct(), percents);
        // rawget ignores metatables, so the value must really be in the globals table. That table
        // goes from the script to the host and back in as an argument.
        Assert.Equal(true, server.Call("rawget", server.DoString("return _G"), "extension_loaded"));
        Assert.Equal("table", server.DoString("return type(SceneObject)"));
    }

    [Fact]
    public void AServerDisposedWhileItsWorkerPreparesItStopsCleanly()
    {
        using var runner = new HeadlessRunner();
        var completed = false;
        var server = new LuaServer();
        server.Start(null, () => completed = true);

        server.Dispose();
        // The start test allows at most 4 frames to completion, so 5 give a stray callback time to
        // show.
        runner.StepFrames(5);

        Assert.False(completed);
        Assert.Throws<ObjectDisposedException>(() => server.DoString("return 1"));
    }

    [Fact]
    public void CallingBeforeStartIsRefused()
    {
        using var runner = new HeadlessRunner();
        using var server = new LuaServer();
        // print belongs to Lua's own library, so the refusal is due to the missing start and not
        // to an unknown name.
        Assert.Throws<InvalidOperationException>(() => server.Call("print"));
    }

    [Fact]
    public void RequireUsesTheInstalledLoaderWithDottedNames()
    {
        using var host = new LuaHost();
        var asked = new List<string>();
        var modules = new Dictionary<string, string>
        {
            ["game.main"] = "local util = require('game.util') game = { started = util.twice(21) } return 'main done'",
            ["game.util"] = "return { twice = function(x) return x * 2 end }",
        };
        // The loader gets the dotted name as written and returns null for a module it does not
        // have. asked records the calls: game.util comes second because game.main requires it
        // while it runs.
        host.Server.SetLoader(name =>
        {
            asked.Add(name);
            return modules.TryGetValue(name, out var code) ? Encoding.UTF8.GetBytes(code) : null;
        });

        Assert.Equal("main done", host.Server.RunMain("game.main"));
        Assert.Equal(42L, host.Run("return game.started"));
        Assert.Equal(["game.main", "game.util"], asked);
        var missing = Assert.Throws<LuaScriptException>(() => host.Server.RunMain("game.absent"));
        Assert.Contains("no module 'game.absent' in the host loader", missing.LuaMessage);
    }

    [Fact]
    public void SyntaxErrorInALoadedModuleIsAScriptError()
    {
        using var host = new LuaHost();
        // The chunk ends inside a table constructor, so it fails to compile before it can run. The
        // message must still name the module.
        host.Server.SetLoader(_ => Encoding.UTF8.GetBytes("return {"));
        var error = Assert.Throws<LuaScriptException>(() => host.Server.RunMain("broken"));
        Assert.Contains("broken", error.LuaMessage);
    }

    [Fact]
    public void CallsFunctionsByDottedPathWithAndWithoutArguments()
    {
        using var host = new LuaHost();
        host.Run("net = { handlers = { sum = function(a, b) return a + b end, hello = function() return 'hello' end } }");

        // Lua keeps integers and floats apart: 2 + 3 comes back as the long 5, 2 + 0.5 as the
        // double 2.5.
        Assert.Equal(5L, host.Server.Call("net.handlers.sum", 2, 3));
        Assert.Equal(2.5, host.Server.Call("net.handlers.sum", 2, 0.5));
        Assert.Equal("hello", host.Server.Call("net.handlers.hello"));
        // net.nothing is nil, so the path breaks before its last part; the message still gives the
        // whole path.
        var missing = Assert.Throws<LuaScriptException>(() => host.Server.Call("net.nothing.here"));
        Assert.Contains("no function 'net.nothing.here'", missing.LuaMessage);
    }

    [Fact]
    public void TablesAreMadeFilledAndTheirMembersCalled()
    {
        using var host = new LuaHost();
        var table = host.Server.NewTable();
        table.Set(1, "a");
        table.Set(2, 20);
        // A string key does not count towards the length: both # in Lua and table.Length see just
        // the entries 1 and 2.
        table.Set("scale", 3);
        host.Run("function describe(t) return #t .. ':' .. t[1] .. ':' .. t[2] end");
        Assert.Equal("2:a:20", host.Server.Call("describe", table));

        host.Run("obj = { factor = 10 } function obj:times(x, y) return self.factor * x + y end");
        var obj = Assert.IsType<LuaTable>(host.Run("return obj"));
        // CallMember passes obj as self: 10 * 7 + 5 = 75.
        Assert.Equal(75L, host.Server.CallMember(obj, "times", 7, 5));
        Assert.Equal(3L, table.Get("scale"));
        Assert.Equal(2L, table.Length);

        // Methods inherited through a metatable are found; a failing look-up is a script error, not a crash.
        host.Run("Base = { hello = function(self, n) return 'hello ' .. n end } child = setmetatable({}, { __index = Base }) " +
            "broken = setmetatable({}, { __index = function() error('no lookups here') end })");
        Assert.Equal("hello 3", host.Server.CallMember(Assert.IsType<LuaTable>(host.Run("return child")), "hello", 3));
        var error = Assert.Throws<LuaScriptException>(() => host.Server.CallMember(Assert.IsType<LuaTable>(host.Run("return broken")), "any"));
        Assert.Contains("no lookups here", error.LuaMessage);
    }

    [Fact]
    public void ALuaErrorBecomesAHostExceptionWithMessageAndTraceback()
    {
        using var host = new LuaHost();
        host.Run("""
            function inner() error('broken rule') end
            function outer() inner() end
            """);
        // The stack height is taken before the failing call and compared after it, because an
        // error value or traceback left behind would pile up over repeated calls.
        var top = LuaApi.lua_gettop(host.Server.Handle);

        var error = Assert.Throws<LuaScriptException>(() => host.Server.Call("outer"));

        Assert.Contains("broken rule", error.LuaMessage);
        Assert.StartsWith("stack traceback:", error.LuaTraceback);
        Assert.Contains("inner", error.LuaTraceback);
        Assert.Contains("outer", error.LuaTraceback);
        Assert.Equal(top, LuaApi.lua_gettop(host.Server.Handle));
    }

    [Fact]
    public async Task KnowsItsMainThread()
    {
        using var host = new LuaHost();
        Assert.True(host.Server.IsMainThread);
        // Task.Run moves the question to a pool thread, which must not pass for the server's main
        // thread.
        Assert.False(await Task.Run(() => host.Server.IsMainThread));
    }
}
