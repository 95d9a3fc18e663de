/*
 * Walks the client through a list of stops from inside its own frame loop: a call to RunFrame
 * moves the current stop on by at most one phase and normally passes the frame to the wrapped
 * driver. A stop is entered, polled until ready, left to settle, measured and then left, with
 * _stop, _entered, _ready and one stopwatch holding the position. RunFrame returns false after the
 * last stop, once Failure is set, or when the wrapped driver does.
 */
using System.Diagnostics;
using App.Running;
using Host.Net;
using Host.Shell;
using Lua.Interop;

namespace Bench.Screens;

/// <summary>
/// Wraps the client's frame driver and walks it through the tour: at each stop it runs the stop's Lua between
/// frames, waits for the screen, lets it settle, then reads the allocated bytes around each frame alone. Lua's
/// collector is held while a screen is measured, so the growth of its heap is the scripts' garbage of that frame.
/// </summary>
internal sealed class TouredFrames(IFrameDriver inner, IReadOnlyList<ScreenStop> stops, TimeSpan measured, TimeSpan readyTimeout) : IFrameDriver
{
    private const string FacadeInScope = "local F = require('Game.ApplicationFacade').Instance() ";
    private const int LuaGcStop = 0;
    private const int LuaGcRestart = 1;

    private readonly Stopwatch _inStop = new();
    private int _stop = -1;
    private bool _entered;
    private bool _ready;

    public List<ScreenFrames> Results { get; } = [];

    public string? Failure { get; private set; }

    public bool RunFrame()
    {
        if (Failure is not null || _stop >= stops.Count)
        {
            return false;
        }

        // Stops need Lua, so frames pass straight through until it is up; the ready time-out does
        // not run yet, as NextStop first starts the stopwatch.
        if (!LuaManager.Instance.initialized)
        {
            return inner.RunFrame();
        }

        if (_stop < 0)
        {
            NextStop();
        }

        var stop = stops[_stop];
        if (!_entered)
        {
            _entered = true;
            if (stop.Enter is not null)
            {
                Lua(stop.Enter);
            }
        }

        if (!_ready)
        {
            // Only a boolean true counts as ready; another truthy Lua value keeps the tour
            // waiting.
            if (Lua($"return {stop.Ready}") is true)
            {
                _ready = true;
                // Settling is timed from readiness, not from entry.
                _inStop.Restart();
            }
            else if (_inStop.Elapsed > readyTimeout)
            {
                Failure = $"the tour did not reach {stop.Name}";
                return false;
            }

            return inner.RunFrame();
        }

        if (_inStop.Elapsed < stop.Settle)
        {
            return inner.RunFrame();
        }

        // With a settle of 2 s and 3 s measured, frames starting from 2 s up to 5 s after
        // readiness are measured, and the first one at 5 s or later leaves.
        if (_inStop.Elapsed >= stop.Settle + measured)
        {
            HoldLuaCollector(false);
            if (stop.Leave is not null)
            {
                Lua(stop.Leave);
            }

            NextStop();
            return _stop < stops.Count ? inner.RunFrame() : false;
        }

        if (Results.Count <= _stop)
        {
            Results.Add(new ScreenFrames(stop.Name));
            HoldLuaCollector(true);
        }

        return MeasureFrame(Results[_stop]);
    }

    private bool MeasureFrame(ScreenFrames screen)
    {
        var lua = LuaManager.Instance.mLua!.Handle;
        var client = MsgManager.instance.GetNetClient(NetClient.MAIN_SOCKET_TYPE);
        var messages = client is null ? 0 : client.MessagesSent + client.MessagesReceived;
        var luaBytes = LuaDebugApi.MemoryInUse(lua);
        // Read after the Lua and message counters so their own allocations stay out; it covers
        // this thread only.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        var running = inner.RunFrame();
        var milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        luaBytes = LuaDebugApi.MemoryInUse(lua) - luaBytes;
        var handled = client is not null && client.MessagesSent + client.MessagesReceived != messages;
        screen.Add(bytes, luaBytes, handled, milliseconds);
        return running;
    }

    private void NextStop()
    {
        _stop++;
        _entered = false;
        _ready = false;
        _inStop.Restart();
    }

    private static void HoldLuaCollector(bool hold) =>
        LuaDebugApi.lua_gc(LuaManager.Instance.mLua!.Handle, hold ? LuaGcStop : LuaGcRestart, 0);

    private static object? Lua(string code) => LuaManager.Instance.mLua!.DoString(FacadeInScope + code, "=tour");

    public void Dispose() => inner.Dispose();
}
