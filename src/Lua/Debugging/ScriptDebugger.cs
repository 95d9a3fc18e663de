/*
 * Two threads share the work. The acceptor thread reads the client's messages, answers those that
 * need no script state, and queues the rest while a script is stopped. The server's thread enters
 * through the Lua hook: OnEvent passes a line event to OnLine, which decides whether to call Stop,
 * and Stop answers queued requests until one resumes the script or the pause is ended.
 * Breakpoints, steps and pause requests take effect through the hook mask, so code that changes
 * one of them calls UpdateMask afterwards.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Engine.Services;
using Lua.Binding;
using Lua.Interop;

namespace Lua.Debugging;

/// <summary>
/// A debugger for the scripts of one Lua server, speaking the Debug Adapter Protocol to one client at a time on a
/// loopback port: line breakpoints with conditions, pause, step in, over and out, the call stack across Lua and host
/// frames, locals, upvalues, globals, watch expressions, host objects by their members.
/// <para>
/// A stop happens inside the Lua hook, on the main thread, so the game stops with its script: frames wait. The hook
/// answers the client's requests there until it says go on; meanwhile it calls <see cref="WhilePaused"/> about sixty
/// times a second, which the window uses to stay responsive and to be closed (answering false ends the pause, and the
/// debugger lets the script run to its end without stopping again). Requests that touch no script state are
/// answered on the protocol's own thread.
/// </para>
/// </summary>
public sealed unsafe class ScriptDebugger : IHookListener, IDisposable
{
    /// <summary>
    /// Stops in coroutines are reported under this same number, since the client is told of a
    /// single thread named "main".
    /// </summary>
    private const int ThreadId = 1;
    /// <summary>
    /// The longest wait for a request before the pause loop calls WhilePaused and looks at the
    /// detach flag again.
    /// </summary>
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(16);

    private readonly LuaServer _server;
    private readonly IntPtr _main;
    private readonly ScriptSourceMap _sources;
    private readonly TcpListener _listener;
    private readonly Thread _acceptor;
    private readonly BreakpointTable _breakpoints = new();
    /// <summary>
    /// Requests that need the stopped script. The acceptor thread adds them while _paused is true,
    /// and the server's thread takes them out in Stop.
    /// </summary>
    private readonly BlockingCollection<JsonObject> _pausedRequests = [];
    /// <summary>
    /// Guards the change of _paused together with the queue, so that a request is either queued for
    /// a pause that will still answer it or handled as arriving while the game runs.
    /// </summary>
    private readonly Lock _pauseGate = new();
    /// <summary>
    /// Addresses of C functions in Lua's own libraries. DebugStack uses them to tell a library call
    /// from a host function, which stands for a group of host frames.
    /// </summary>
    private readonly HashSet<IntPtr> _libraryFunctions = [];
    private readonly Dictionary<IntPtr, string> _chunkNames = [];
    /// <summary>
    /// Registry reference to the compiled evaluator function that runs conditions and watch
    /// expressions; Dispose frees it.
    /// </summary>
    private readonly int _evaluator;
    /// <summary>
    /// Set by the acceptor thread, taken by Dispose and read by whichever thread sends, hence the
    /// Volatile and Interlocked access.
    /// </summary>
    private DapConnection? _client;
    /// <summary>
    /// Set on the acceptor thread and consumed by the next line event, which stops with the reason
    /// "pause".
    /// </summary>
    private volatile bool _pauseRequested;
    /// <summary>
    /// True from the moment a client leaves until the next one connects. It ends a running pause
    /// loop and makes OnEvent ignore lines meanwhile.
    /// </summary>
    private volatile bool _detaching;
    private volatile bool _paused;
    private volatile int _mask = LuaDebugApi.MaskCount;
    private StepKind _step;
    /// <summary>
    /// The thread and stack depth at which a step over or out began; StepEnds compares later lines
    /// with them.
    /// </summary>
    private IntPtr _stepThread;
    private int _stepDepth;
    private bool _disposed;

    private ScriptDebugger(LuaServer server, int port, ScriptSourceMap sources)
    {
        _server = server;
        _main = server.Handle;
        _sources = sources;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        // With port 0 the system picks the port during Start, so the real number can be read just
        // after it.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // The evaluator and the library functions are prepared before the hook is installed and
        // clients are accepted, because a stop relies on both.
        _evaluator = LoadEvaluator();
        FindLibraryFunctions();
        LuaHooks.Listener = this;
        LuaHooks.Install(_main, sliced: false);
        _acceptor = new Thread(AcceptClients) { IsBackground = true, Name = "script debugger" };
        _acceptor.Start();
    }

    /// <summary>The port it listens on (the one asked for, or the one the system chose for 0).</summary>
    public int Port { get; }

    /// <summary>Called on the main thread about sixty times a second while a script is stopped; false ends the pause.</summary>
    public Func<bool>? WhilePaused { get; set; }

    /// <summary>Raised on the main thread when a script stops (true) and goes on again (false).</summary>
    public event Action<bool>? PauseChanged;

    public bool IsPaused => _paused;

    public bool HasClient => Volatile.Read(ref _client) is not null;

    int IHookListener.Mask => _mask;

    /// <summary>
    /// Starts debugging the server's scripts on 127.0.0.1 at <paramref name="port"/> (0 for any free one), with the
    /// scripts' files found through <paramref name="sources"/>. The server must have started; call on its thread.
    /// </summary>
    public static ScriptDebugger Start(LuaServer server, int port, ScriptSourceMap sources)
    {
        // The constructor runs Lua code and installs a hook, so it needs a started server and that
        // server's own thread. The listener is a single slot for the process, so a second debugger
        // is refused while one holds it.
        ArgumentNullException.ThrowIfNull(server);
        if (!server.IsReady || !server.IsMainThread)
        {
            throw new InvalidOperationException("The debugger attaches to a Lua server that has started, on the server's own thread.");
        }

        if (LuaHooks.Listener is not null)
        {
            throw new InvalidOperationException("A script debugger is already running in this process.");
        }

        return new ScriptDebugger(server, port, sources);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // The flag is set before the listener stops, so the accept loop ends instead of waiting
        // for another client. Stopping the listener makes a waiting accept throw, and disposing
        // the client ends a waiting read; the join then gives the acceptor thread up to two
        // seconds to finish.
        _disposed = true;
        _listener.Stop();
        // Taking the client out of the field first means that the acceptor's own compare-and-clear
        // finds nothing left to clear.
        var client = Interlocked.Exchange(ref _client, null);
        if (client is not null)
        {
            TrySend(client, Event("terminated"));
            client.Dispose();
        }

        _acceptor.Join(TimeSpan.FromSeconds(2));
        if (ReferenceEquals(LuaHooks.Listener, this))
        {
            LuaHooks.Listener = null;
        }

        // Both calls use the Lua state, so they are skipped once the server has been disposed. The
        // hook is installed again after the listener slot is cleared.
        if (!_server.IsDisposed)
        {
            LuaHooks.Install(_main, sliced: false);
            LuaApi.luaL_unref(_main, LuaApi.RegistryIndex, _evaluator);
        }
    }

    void IHookListener.OnCount(IntPtr l)
    {
        // Nothing to do here: the hook brings the thread's mask up to date, which is what a count is for.
    }

    void IHookListener.OnEvent(IntPtr l, LuaDebug* ar)
    {
        // Lua code that runs during a pause, such as a watch expression, could raise line events
        // of its own; the _paused check keeps a stop from starting inside a stop.
        if (ar->Event != LuaDebugApi.HookLine || _paused || _detaching)
        {
            return;
        }

        try
        {
            OnLine(l, ar);
        }
        catch (Exception e)
        {
            // Nothing may cross the hook into Lua; a fault of the debugger must not become the script's.
            Log.Warning($"The script debugger failed at a line: {e.Message}");
        }
    }

    private void OnLine(IntPtr l, LuaDebug* ar)
    {
        // The tests go from cheap to costly, as this runs for each line while the line hook is on.
        // A pause request wins over a step, and a step over a breakpoint, so a line that matches
        // several is reported once.
        if (_pauseRequested)
        {
            Stop(l, "pause", null);
            return;
        }

        if (_step != StepKind.None && StepEnds(l))
        {
            Stop(l, "step", null);
            return;
        }

        // Lua has already filled in the current line for a line event, so lines where no
        // breakpoint could match leave here without the source lookup below.
        if (_breakpoints.IsEmpty || !_breakpoints.MayStopAt(ar->CurrentLine))
        {
            return;
        }

        LuaDebugApi.lua_getinfo(l, "S", ar);
        var chunk = ChunkName(ar);
        if (_breakpoints.Find(chunk, ar->CurrentLine) is not { } breakpoint || !OfThisServer(l))
        {
            return;
        }

        if (breakpoint.Condition is { } condition && !ConditionHolds(l, condition))
        {
            return;
        }

        Stop(l, "breakpoint", breakpoint);
    }

    /// <summary>
    /// Stepping in ends at the next line event, whichever thread it comes from. Over and out need
    /// the same thread, because each coroutine has its own stack and depths don't compare across
    /// them. For a step begun at depth 3, over runs through a call at depth 4 and ends at 3 or
    /// less, and out ends at 2 or less.
    /// </summary>
    private bool StepEnds(IntPtr l) => _step switch
    {
        StepKind.In => true,
        StepKind.Over => l == _stepThread && Depth(l) <= _stepDepth,
        StepKind.Out => l == _stepThread && Depth(l) < _stepDepth,
        _ => false,
    };

    private bool ConditionHolds(IntPtr l, string condition)
    {
        var top = LuaApi.lua_gettop(l);
        try
        {
            // Level 0 is the function whose line raised the event. A condition that fails to
            // evaluate counts as true, so the script stops and the client sees the error instead
            // of a breakpoint that silently does nothing.
            if (!DebugEvaluator.Evaluate(l, _evaluator, 0, condition))
            {
                Output($"The breakpoint condition '{condition}' failed: {LuaApi.ToStringOrNull(l, -1)}\n", "stderr");
                return true;
            }

            // Lua's own truth rule applies: nil and false don't stop, while 0 and an empty string
            // do.
            return LuaApi.lua_toboolean(l, -1) != 0;
        }
        finally
        {
            LuaApi.lua_settop(l, top);
        }
    }

    /// <summary>The stop: tells the client, then answers its requests until it says go on.</summary>
    private void Stop(IntPtr l, string reason, Breakpoint? breakpoint)
    {
        // The reasons for stopping are used up here, so the script runs freely afterwards unless
        // the client's answer begins a new step.
        _pauseRequested = false;
        _step = StepKind.None;
        UpdateMask();
        var pause = new PausedState(l, DebugStack.Capture(l, _libraryFunctions, _sources), new DebugVariables(l));
        // The pause is declared before the "stopped" event goes out, because the client may ask
        // for the stack at once and Dispatch queues that request just while _paused is true.
        lock (_pauseGate)
        {
            _paused = true;
        }

        var stopped = new JsonObject { ["reason"] = reason, ["threadId"] = ThreadId, ["allThreadsStopped"] = true };
        if (breakpoint is not null)
        {
            stopped["hitBreakpointIds"] = new JsonArray(breakpoint.Id);
        }

        SendToClient(Event("stopped", stopped));
        PauseChanged?.Invoke(true);
        try
        {
            while (!_detaching && !_disposed)
            {
                // Waits at most one poll interval, so with no requests coming in WhilePaused is
                // still called and a client that left is noticed.
                if (_pausedRequests.TryTake(out var request, PollInterval))
                {
                    if (Answer(request, pause))
                    {
                        break;
                    }
                }

                if (WhilePaused is { } stillPaused && !stillPaused())
                {
                    // The window is closing: the script runs to its end without stopping again.
                    _breakpoints.Clear();
                    _step = StepKind.None;
                    UpdateMask();
                    SendToClient(Event("continued", new JsonObject { ["threadId"] = ThreadId, ["allThreadsContinued"] = true }));
                    break;
                }
            }
        }
        finally
        {
            // Clearing _paused and emptying the queue under one lock leaves no request without an
            // answer: one queued before this is refused here, and a later one sees that the game
            // runs and is answered in Dispatch.
            lock (_pauseGate)
            {
                _paused = false;
                while (_pausedRequests.TryTake(out var late))
                {
                    Respond(late, false, "The game is running again.");
                }
            }

            // The tables' registry references are freed while still inside the hook, on the thread
            // that was paused.
            pause.Variables.Release();
            PauseChanged?.Invoke(false);
        }
    }

    /// <summary>Answers a request that needs the stopped script; true when it says go on.</summary>
    private bool Answer(JsonObject request, PausedState pause)
    {
        var command = (string?)request["command"];
        var arguments = request["arguments"] as JsonObject ?? [];
        switch (command)
        {
            case "stackTrace":
                Respond(request, true, body: StackTrace(pause, arguments));
                return false;
            case "scopes":
                Respond(request, true, body: Scopes(pause, (int?)arguments["frameId"] ?? 0));
                return false;
            case "variables":
                // A missing reference becomes 0, for which Expand returns no rows, so the client
                // gets an empty list and not an error.
                Respond(request, true, body: new JsonObject { ["variables"] = Page(pause.Variables.Expand((int?)arguments["variablesReference"] ?? 0), arguments) });
                return false;
            case "evaluate":
                Evaluate(request, pause, arguments);
                return false;
            case "continue":
                Respond(request, true, body: new JsonObject { ["allThreadsContinued"] = true });
                return true;
            case "next":
                BeginStep(StepKind.Over, pause.Thread);
                Respond(request, true);
                return true;
            case "stepIn":
                BeginStep(StepKind.In, pause.Thread);
                Respond(request, true);
                return true;
            case "stepOut":
                BeginStep(StepKind.Out, pause.Thread);
                Respond(request, true);
                return true;
            default:
                Respond(request, false, $"'{command}' is not something the script debugger does.");
                return false;
        }
    }

    private void BeginStep(StepKind kind, IntPtr thread)
    {
        // Runs before the hook returns, so the depth is that of the line where the script stands.
        // UpdateMask is needed because Stop cleared the step, which may have turned line events
        // off.
        _step = kind;
        _stepThread = thread;
        _stepDepth = Depth(thread);
        UpdateMask();
    }

    private static JsonObject StackTrace(PausedState pause, JsonObject arguments)
    {
        var start = Math.Max(0, (int?)arguments["startFrame"] ?? 0);
        var levels = (int?)arguments["levels"] ?? 0;
        var frames = new JsonArray();
        // Zero or fewer levels means the rest of the stack. With startFrame 20 and levels 20 on a
        // stack of 50, indexes 20 to 39 are sent with ids 21 to 40, and totalFrames still says 50.
        for (var i = start; i < pause.Frames.Count && (levels <= 0 || i < start + levels); i++)
        {
            var frame = pause.Frames[i];
            // Ids are the index plus one, so 0 never names a frame; Scopes and Evaluate subtract
            // the one again.
            var item = new JsonObject { ["id"] = i + 1, ["name"] = frame.Name, ["line"] = frame.Line, ["column"] = frame.Kind == DebugFrameKind.Lua ? 1 : 0 };
            if (frame.Path is not null || frame.Chunk is not null)
            {
                var name = frame.Path is not null ? Path.GetFileName(frame.Path) : frame.Chunk!;
                var source = new JsonObject { ["name"] = name };
                if (frame.Path is not null)
                {
                    source["path"] = frame.Path;
                }

                item["source"] = source;
            }

            if (frame.Kind != DebugFrameKind.Lua)
            {
                item["presentationHint"] = "subtle";
            }

            frames.Add(item);
        }

        return new JsonObject { ["stackFrames"] = frames, ["totalFrames"] = pause.Frames.Count };
    }

    private static JsonObject Scopes(PausedState pause, int frameId)
    {
        var scopes = new JsonArray();
        // Host frames have level -1 and library frames no Lua locals, so for these, as for an id
        // out of range, the client gets the globals alone.
        if (frameId >= 1 && frameId <= pause.Frames.Count && pause.Frames[frameId - 1] is { Kind: DebugFrameKind.Lua } frame)
        {
            scopes.Add(Scope("Locals", pause.Variables.Locals(frame.Level), expensive: false));
            scopes.Add(Scope("Upvalues", pause.Variables.Upvalues(frame.Level), expensive: false));
        }

        scopes.Add(Scope("Globals", pause.Variables.Globals(), expensive: true));
        return new JsonObject { ["scopes"] = scopes };

        static JsonObject Scope(string name, int reference, bool expensive) =>
            new() { ["name"] = name, ["variablesReference"] = reference, ["expensive"] = expensive, ["presentationHint"] = name == "Locals" ? "locals" : null };
    }

    private void Evaluate(JsonObject request, PausedState pause, JsonObject arguments)
    {
        var expression = (string?)arguments["expression"] ?? string.Empty;
        var frameId = (int?)arguments["frameId"];
        // An id that is missing, out of range or not a Lua frame falls back to the innermost Lua
        // frame, the first in the list. If the stack has none, the level is -1.
        var level = frameId is { } id && id >= 1 && id <= pause.Frames.Count && pause.Frames[id - 1].Kind == DebugFrameKind.Lua
            ? pause.Frames[id - 1].Level
            : pause.Frames.FirstOrDefault(f => f.Kind == DebugFrameKind.Lua)?.Level ?? -1;
        var l = pause.Thread;
        var top = LuaApi.lua_gettop(l);
        try
        {
            if (!DebugEvaluator.Evaluate(l, _evaluator, level, expression))
            {
                Respond(request, false, LuaApi.ToStringOrNull(l, -1) ?? "the expression failed");
                return;
            }

            // The result has to be described while it is still on the stack. A table gets a
            // registry reference here, so the client can open it after the top is restored.
            var (value, type, reference) = pause.Variables.Describe(l, -1);
            Respond(request, true, body: new JsonObject { ["result"] = value, ["type"] = type, ["variablesReference"] = reference });
        }
        finally
        {
            LuaApi.lua_settop(l, top);
        }
    }

    private static JsonArray Page(JsonArray rows, JsonObject arguments)
    {
        var start = (int?)arguments["start"] ?? 0;
        var count = (int?)arguments["count"] ?? 0;
        if (start <= 0 && count <= 0)
        {
            return rows;
        }

        var page = new JsonArray();
        // A JSON node can have one parent, so a row leaves the old array before it joins the page.
        // ToList fixes the selection first, since removing changes the array being read. With
        // start 100 and count 50 on 180 rows, rows 100 to 149 are returned.
        foreach (var row in rows.Skip(start).Take(count > 0 ? count : int.MaxValue).ToList())
        {
            rows.Remove(row);
            page.Add(row);
        }

        return page;
    }

    private void AcceptClients()
    {
        while (!_disposed)
        {
            TcpClient socket;
            try
            {
                // Blocks until a client connects; stopping the listener in Dispose makes it throw,
                // which ends the thread. The next client is accepted after the current one's loop
                // has ended, so there is one at a time.
                socket = _listener.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using (socket)
            {
                socket.NoDelay = true;
                var connection = new DapConnection(socket.GetStream());
                // Lifts the block that the previous client's departure left on stopping.
                _detaching = false;
                Volatile.Write(ref _client, connection);
                Log.MessageReceived += ForwardLog;
                try
                {
                    while (!_disposed && connection.Read() is { } message)
                    {
                        if ((string?)message["type"] == "request" && Dispatch(message))
                        {
                            break;
                        }
                    }
                }
                catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or ObjectDisposedException)
                {
                    Log.Warning($"The script debugger's client went away: {e.Message}");
                }
                finally
                {
                    Log.MessageReceived -= ForwardLog;
                    // Detaching comes before the field is cleared, so a stopped script is released
                    // whichever way the loop ended. The field is cleared just if it still holds
                    // this connection.
                    Detach();
                    Interlocked.CompareExchange(ref _client, null, connection);
                }
            }
        }
    }

    /// <summary>Answers a request on the protocol's thread, or passes it to the stopped script; true when the client is leaving.</summary>
    private bool Dispatch(JsonObject request)
    {
        var command = (string?)request["command"];
        var arguments = request["arguments"] as JsonObject ?? [];
        switch (command)
        {
            case "initialize":
                Respond(request, true, body: new JsonObject
                {
                    ["supportsConfigurationDoneRequest"] = true,
                    ["supportsConditionalBreakpoints"] = true,
                    ["supportsEvaluateForHovers"] = true,
                    ["supportsTerminateRequest"] = false,
                });
                // Sent after the response to initialize: in the protocol this event tells the
                // client that it may now send its breakpoints.
                SendToClient(Event("initialized"));
                return false;
            case "launch" or "attach" or "configurationDone":
                Respond(request, true);
                return false;
            case "setBreakpoints":
                SetBreakpoints(request, arguments);
                return false;
            case "setExceptionBreakpoints":
                Respond(request, true, body: new JsonObject { ["breakpoints"] = new JsonArray() });
                return false;
            case "threads":
                Respond(request, true, body: new JsonObject { ["threads"] = new JsonArray(new JsonObject { ["id"] = ThreadId, ["name"] = "main" }) });
                return false;
            case "pause":
                // The stop comes at the next Lua line, so nothing happens while no script runs.
                // During a pause the request is merely acknowledged, as leaving the flag set would
                // stop the script again right after it resumes.
                if (!_paused)
                {
                    _pauseRequested = true;
                    UpdateMask();
                }

                Respond(request, true);
                return false;
            case "disconnect":
                Respond(request, true);
                return true;
        }

        // The check and the add share one lock with the end of Stop, so a request can't slip into
        // the queue after it was emptied.
        lock (_pauseGate)
        {
            if (_paused)
            {
                _pausedRequests.Add(request);
                return false;
            }
        }

        // A resume that arrives when the game already runs is answered as a success, because the
        // script is going on anyway; no step is begun.
        if (command is "continue" or "next" or "stepIn" or "stepOut")
        {
            Respond(request, true);
        }
        else
        {
            Respond(request, false, "The game is running; pause it first.");
        }

        return false;
    }

    private void SetBreakpoints(JsonObject request, JsonObject arguments)
    {
        var path = (string?)arguments["source"]?["path"];
        var asked = (arguments["breakpoints"] as JsonArray ?? [])
            .OfType<JsonObject>()
            .Select(b => ((int?)b["line"] ?? 0, (string?)b["condition"]))
            .ToList();
        // A file that maps to no chunk sets nothing, and its breakpoints are answered as not
        // verified.
        var chunk = path is null ? null : _sources.ChunkOf(path);
        var set = chunk is null ? [] : _breakpoints.Set(chunk, asked);
        UpdateMask();
        var answer = new JsonArray();
        // The answer has one entry for each breakpoint asked for, in the same order, because the
        // client matches them by position.
        foreach (var (line, _) in asked)
        {
            var breakpoint = set.FirstOrDefault(b => b.Line == line);
            answer.Add(new JsonObject
            {
                ["id"] = breakpoint?.Id,
                ["verified"] = breakpoint is not null,
                ["line"] = line,
                ["message"] = breakpoint is null ? "not a script of the game" : null,
            });
        }

        Respond(request, true, body: new JsonObject { ["breakpoints"] = answer });
    }

    /// <summary>The client left: no breakpoint or step stays, and a stopped script goes on.</summary>
    private void Detach()
    {
        // Set first, so the hook starts no new stop while the rest is cleared, and a pause loop on
        // the other thread ends at its next check.
        _detaching = true;
        _breakpoints.Clear();
        _pauseRequested = false;
        _step = StepKind.None;
        UpdateMask();
    }

    private void UpdateMask()
    {
        // Line events slow scripts down, so they are on just while a breakpoint, a step or a pause
        // request could use them. The count event stays on, since it is how a running thread picks
        // up a changed mask.
        var lines = !_breakpoints.IsEmpty || _step != StepKind.None || _pauseRequested;
        var mask = LuaDebugApi.MaskCount | (lines ? LuaDebugApi.MaskLine : 0);
        if (mask != _mask)
        {
            _mask = mask;
            LuaHooks.MaskChanged = true;
        }
    }

    private void Respond(JsonObject request, bool success, string? message = null, JsonObject? body = null)
    {
        // The client pairs answers with its requests by request_seq, so the request's own number
        // is copied; message and body are left out when there is none.
        var response = new JsonObject
        {
            ["type"] = "response",
            ["request_seq"] = (int?)request["seq"] ?? 0,
            ["command"] = (string?)request["command"],
            ["success"] = success,
        };
        if (message is not null)
        {
            response["message"] = message;
        }

        if (body is not null)
        {
            response["body"] = body;
        }

        SendToClient(response);
    }

    private static JsonObject Event(string name, JsonObject? body = null)
    {
        var message = new JsonObject { ["type"] = "event", ["event"] = name };
        if (body is not null)
        {
            message["body"] = body;
        }

        return message;
    }

    private void Output(string text, string category) =>
        SendToClient(Event("output", new JsonObject { ["category"] = category, ["output"] = text }));

    private void ForwardLog(LogMessage message) =>
        Output(message.Text + "\n", message.Level >= LogLevel.Error ? "stderr" : "console");

    private void SendToClient(JsonObject message)
    {
        // The field is read once into a local, as the other thread may clear it at any time.
        // Without a client the message is dropped.
        if (Volatile.Read(ref _client) is { } client)
        {
            TrySend(client, message);
        }
    }

    private static void TrySend(DapConnection client, JsonObject message)
    {
        try
        {
            client.Send(message);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The client is going; its reader notices and detaches.
        }
    }

    private string ChunkName(LuaDebug* ar)
    {
        // A function's source text lives as long as the function: one name per address.
        var key = (IntPtr)ar->Source;
        // Saves decoding the source text again at each line that gets past the line number filter.
        if (!_chunkNames.TryGetValue(key, out var name))
        {
            name = ar->SourceText ?? "?";
            _chunkNames[key] = name;
        }

        return name;
    }

    /// <summary>
    /// A coroutine has its own handle, so it is recognised by the main thread it belongs to.
    /// </summary>
    private bool OfThisServer(IntPtr l) => l == _main || LuaApi.MainThread(l) == _main;

    private static int Depth(IntPtr l)
    {
        LuaDebug ar = default;
        var depth = 0;
        // lua_getstack returns 0 for the first level that does not exist, so with levels 0, 1 and
        // 2 active the result is 3. C functions count as levels too.
        while (LuaDebugApi.lua_getstack(l, depth, &ar) != 0)
        {
            depth++;
        }

        return depth;
    }

    private int LoadEvaluator()
    {
        var l = _main;
        var top = LuaApi.lua_gettop(l);
        var function = _server.DoString(DebugEvaluator.Source, "=debugger") as LuaFunction
            ?? throw new InvalidOperationException("The debugger's evaluator did not load.");
        function.Push(l);
        // The registry reference keeps the function alive by itself, so the handle from DoString
        // can be disposed.
        var reference = LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
        function.Dispose();
        LuaApi.lua_settop(l, top);
        return reference;
    }

    /// <summary>The C functions of Lua's own libraries, told apart from host functions on the stack.</summary>
    private void FindLibraryFunctions()
    {
        var l = _main;
        var top = LuaApi.lua_gettop(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, LuaApi.GlobalsIndex);
        var globals = LuaApi.lua_gettop(l);
        Collect(globals);
        foreach (var library in new[] { "string", "table", "math", "coroutine", "utf8", "os", "io", "debug", "package" })
        {
            // lua_getfield pushes a value even when the library is missing, so the pop below runs
            // in either case.
            if (LuaDebugApi.lua_getfield(l, globals, library) == LuaApi.TypeTable)
            {
                Collect(LuaApi.lua_gettop(l));
            }

            LuaApi.Pop(l, 1);
        }

        LuaApi.lua_settop(l, top);

        void Collect(int table)
        {
            LuaApi.lua_pushnil(l);
            while (LuaApi.lua_next(l, table) != 0)
            {
                // lua_tocfunction gives zero for functions written in Lua, which are skipped. The
                // pop removes the value and leaves the key, which lua_next needs to go on.
                if (LuaApi.lua_type(l, -1) == LuaApi.TypeFunction && LuaDebugApi.lua_tocfunction(l, -1) is var function && function != IntPtr.Zero)
                {
                    _libraryFunctions.Add(function);
                }

                LuaApi.Pop(l, 1);
            }
        }
    }

    /// <summary>
    /// What one stop holds from beginning to end. The client's frame ids index Frames, so the list
    /// must not change during the pause.
    /// </summary>
    private sealed record PausedState(IntPtr Thread, List<DebugFrame> Frames, DebugVariables Variables);
}
