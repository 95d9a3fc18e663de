using System.Diagnostics;
using Bench.Measuring;
using Engine.Headless;
using Engine.Scene;
using global::Lua;
using global::Lua.Interop;
using LuaState = KeraLua.Lua;

namespace Bench.Lua;

/// <summary>
/// The cost of crossing the Lua boundary: per-call time of a hand-written C function registered as a
/// raw function pointer (the floor; the KeraLua delegate path is shown for scale), of a generated
/// static call with the same signature, timed alternately with the floor over several rounds, of a
/// component property read, of a method taking a string, and of a host-to-Lua callback through a
/// generated adapter. Loop overhead (an empty Lua loop) is subtracted from the script-side figures.
/// </summary>
public sealed class LuaBindingBenchmark : IBenchmark
{
    private const int Calls = 2_000_000;
    private const double RatioTarget = 1.5;
    private const int Rounds = 9;

    public string Name => "lua-binding";

    public string Description => "Lua boundary: generated calls vs a raw C function floor, allocations per call";

    public unsafe bool Run(TextWriter output)
    {
        using var runner = new HeadlessRunner();
        using var server = new LuaServer();
        server.StartImmediately();
        var l = server.Handle;
        var keraLua = LuaState.FromIntPtr(l);
        keraLua.PushCFunction(HandWrittenFunctions.KeraLuaAdd);
        keraLua.SetGlobal("KeraLuaAdd");
        LuaApi.lua_pushcclosure(l, &HandWrittenFunctions.RawAdd, 0);
        LuaApi.lua_setglobal(l, "RawAdd");

        var holder = new SceneObject("bench");
        server.DoString("function setHolder(c) component = c end");
        server.Call("setHolder", holder.AddComponent<BenchComponent>());

        var loop = Prepare(server, "loop", "local s = 0 for i = 1, n do s = s + i end return s");
        var floor = Prepare(server, "floor", "local f, s = RawAdd, 0 for i = 1, n do s = f(i, 1) end return s");
        var keraLuaDelegate = Prepare(server, "keraLuaDelegate", "local f, s = KeraLuaAdd, 0 for i = 1, n do s = f(i, 1) end return s");
        var generated = Prepare(server, "generated", "local f, s = BenchTargets.Add, 0 for i = 1, n do s = f(i, 1) end return s");
        var property = Prepare(server, "property", "local c, s = component, 0 for i = 1, n do s = c.Speed end return s");
        var text = Prepare(server, "text", "local f, s, t = BenchTargets.Length, 0, 'some text' for i = 1, n do s = f(t) end return s");
        var callback = MeasureCallback(server);

        // Each side pays the loop it runs in: the empty loop is timed next to it in the same pass.
        var figure = AlternatingRatio.Measure(Rounds, () => generated.Time() - loop.Time(), () => floor.Time() - loop.Time(), warmUpRounds: 0);
        output.WriteLine($"   empty Lua loop (subtracted below)        {loop.Time(),7:F1} ns/iteration");
        Print(output, "hand-written raw C API add (floor)", figure.Reference.Median, floor.Bytes);
        Print(output, "hand-written KeraLua delegate add", keraLuaDelegate.Time() - loop.Time(), keraLuaDelegate.Bytes);
        Print(output, "generated static Add(long, long)", figure.Measured.Median, generated.Bytes);
        Print(output, "component property read (c.Speed)", property.Time() - loop.Time(), property.Bytes);
        Print(output, "method taking a string (Length(s))", text.Time() - loop.Time(), text.Bytes);
        Print(output, "host-to-Lua callback (Func<int, int>)", callback.Nanoseconds, callback.Bytes);
        output.WriteLine($"   generated / raw C API floor: {figure.Describe()}   target <= {RatioTarget}");
        output.WriteLine($"   bytes per numeric call: generated {generated.Bytes:G3}, property {property.Bytes:G3}, callback {callback.Bytes:G3} (target 0)");
        return figure.Ratio.Median <= RatioTarget && generated.Bytes == 0 && property.Bytes == 0 && callback.Bytes == 0;
    }

    private static void Print(TextWriter output, string label, double nanoseconds, double bytes) =>
        output.WriteLine($"   {label,-40} {nanoseconds,7:F1} ns/call  {bytes,6:F2} B/call");

    /// <summary>Defines the loop, runs it once to warm it and counts its allocations per call.</summary>
    private static Loop Prepare(LuaServer server, string name, string body)
    {
        server.DoString($"function {name}(n) {body} end");

        // A full warm-up run first, so one-time work (tiering, lazy caches) falls outside the measured runs.
        server.Call(name, Calls);

        // Fixed costs of the host-side call into the loop (argument array, boxes) cancel out in the
        // difference between a run of n and a run of 2n calls; the least of three runs of each drops
        // one-time work that lands in one of them.
        var once = Enumerable.Range(0, 3).Min(_ => AllocatedBy(server, name, Calls));
        var twice = Enumerable.Range(0, 3).Min(_ => AllocatedBy(server, name, 2 * Calls));
        return new Loop(server, name, (double)(twice - once) / Calls);
    }

    private static long AllocatedBy(LuaServer server, string name, int calls)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        server.Call(name, calls);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static Figure MeasureCallback(LuaServer server)
    {
        var function = (LuaFunction)server.DoString("return function(v) return v + 1 end")!;
        var callback = function.ToDelegate<Func<int, int>>();
        var sum = 0;
        for (var i = 0; i < 10_000; i++)
        {
            sum += callback(i);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < Calls; i++)
        {
            sum += callback(i);
        }

        var elapsed = Stopwatch.GetElapsedTime(start);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        GC.KeepAlive(sum);
        return new Figure(elapsed.TotalNanoseconds / Calls, (double)bytes / Calls);
    }

    private readonly record struct Figure(double Nanoseconds, double Bytes);

    /// <summary>A defined benchmark loop; each timing runs it once.</summary>
    private sealed record Loop(LuaServer Server, string Name, double Bytes)
    {
        /// <summary>Nanoseconds per iteration of one run.</summary>
        public double Time()
        {
            var start = Stopwatch.GetTimestamp();
            Server.Call(Name, Calls);
            return Stopwatch.GetElapsedTime(start).TotalNanoseconds / Calls;
        }
    }
}
