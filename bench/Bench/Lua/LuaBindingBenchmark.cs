using System.Diagnostics;
using Engine.Headless;
using Engine.Scene;
using global::Lua;
using global::Lua.Interop;
using LuaState = KeraLua.Lua;

namespace Bench.Lua;

/// <summary>
/// The cost of crossing the Lua boundary: per-call time of a hand-written KeraLua C function (the
/// floor), of a generated static call with the same signature, of a component property read, of a
/// method taking a string, and of a host-to-Lua callback through a generated adapter. Loop overhead
/// (an empty Lua loop) is subtracted from the script-side figures.
/// </summary>
public sealed class LuaBindingBenchmark : IBenchmark
{
    private const int Calls = 5_000_000;
    private const double RatioTarget = 1.5;

    public string Name => "lua-binding";

    public string Description => "Lua boundary: generated calls vs a hand-written floor, allocations per call";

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

        var loop = Measure(server, "local s = 0 for i = 1, n do s = s + i end return s");
        var floor = Measure(server, "local f, s = KeraLuaAdd, 0 for i = 1, n do s = f(i, 1) end return s");
        var raw = Measure(server, "local f, s = RawAdd, 0 for i = 1, n do s = f(i, 1) end return s");
        var generated = Measure(server, "local f, s = BenchTargets.Add, 0 for i = 1, n do s = f(i, 1) end return s");
        var property = Measure(server, "local c, s = component, 0 for i = 1, n do s = c.Speed end return s");
        var text = Measure(server, "local f, s, t = BenchTargets.Length, 0, 'some text' for i = 1, n do s = f(t) end return s");
        var callback = MeasureCallback(server);

        var ratio = (generated.Nanoseconds - loop.Nanoseconds) / (floor.Nanoseconds - loop.Nanoseconds);
        var rawRatio = (generated.Nanoseconds - loop.Nanoseconds) / (raw.Nanoseconds - loop.Nanoseconds);
        output.WriteLine($"   empty Lua loop (subtracted below)        {loop.Nanoseconds,7:F1} ns/iteration");
        Print(output, "hand-written KeraLua add (floor)", floor, loop);
        Print(output, "hand-written raw C API add (for scale)", raw, loop);
        Print(output, "generated static Add(long, long)", generated, loop);
        Print(output, "component property read (c.Speed)", property, loop);
        Print(output, "method taking a string (Length(s))", text, loop);
        Print(output, "host-to-Lua callback (Func<int, int>)", callback, null);
        output.WriteLine($"   generated / floor: {ratio:F2} (target <= {RatioTarget}); generated / raw C API: {rawRatio:F2}");
        output.WriteLine($"   bytes per numeric call: generated {generated.Bytes:G3}, property {property.Bytes:G3}, callback {callback.Bytes:G3} (target 0)");
        return ratio <= RatioTarget && generated.Bytes == 0 && property.Bytes == 0 && callback.Bytes == 0;
    }

    private static void Print(TextWriter output, string label, Figure figure, Figure? loop)
    {
        var net = loop is null ? figure.Nanoseconds : figure.Nanoseconds - loop.Value.Nanoseconds;
        output.WriteLine($"   {label,-40} {net,7:F1} ns/call  {figure.Bytes,6:F2} B/call");
    }

    private static Figure Measure(LuaServer server, string body)
    {
        server.DoString($"function bench(n) {body} end");

        // A full warm-up run first, so one-time work (tiering, lazy caches) falls outside the measured runs.
        server.Call("bench", Calls);

        // Fixed costs of the host-side call into the loop (argument array, boxes) cancel out in the
        // difference between a run of n and a run of 2n calls.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        server.Call("bench", Calls);
        var once = GC.GetAllocatedBytesForCurrentThread() - bytes;

        bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        server.Call("bench", 2 * Calls);
        var elapsed = Stopwatch.GetElapsedTime(start);
        var twice = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new Figure(elapsed.TotalNanoseconds / (2 * Calls), (double)(twice - once) / Calls);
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
}
