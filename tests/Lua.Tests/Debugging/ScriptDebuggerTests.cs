/*
 * Plays an editor's part against a live ScriptDebugger: set breakpoints, run a script, and inspect
 * it while it is stopped. The constructor loads Localization.lua into a fresh LuaServer and starts
 * the debugger, and Connect performs the opening handshake. The first two tests start a
 * conversation task before calling into Lua, because that call does not return until the
 * conversation lets the script continue. The third has no conversation and relies on the
 * WhilePaused callback instead. The helpers at the end wrap single protocol requests.
 */
using System.Text.Json.Nodes;
using Lua.Debugging;
using TestSupport;

namespace Lua.Tests.Debugging;

/// <summary>
/// The debugger driven by a protocol client over loopback, on the sample game's localization script. A stopped
/// script holds the thread that called it (here, the test's), so each conversation runs on the pool while the test
/// thread makes the call; a conversation that fails disconnects, which lets the script go on.
/// </summary>
public sealed class ScriptDebuggerTests : IDisposable
{
    /// <summary>
    /// Used both by the loader and by the debugger's source map, so the paths reported for frames
    /// can be compared with Script.
    /// </summary>
    private static readonly string Scripts = RepositoryFolder.Combine("content", "game", "lua");
    private static readonly string Script = Path.Combine(Scripts, "Localization.lua");

    private readonly LuaServer _lua = new();
    private readonly ScriptDebugger _debugger;

    public ScriptDebuggerTests()
    {
        // xUnit does not call Dispose when the constructor throws, so the Lua state is released
        // here.
        try
        {
            _lua.StartImmediately();
            // Dots in a module name become folder separators, so "a.b" is looked up as a/b.lua
            // below Scripts. Null reports that there is no such file.
            _lua.SetLoader(name => File.Exists(Path.Combine(Scripts, name.Replace('.', '/') + ".lua")) ? File.ReadAllBytes(Path.Combine(Scripts, name.Replace('.', '/') + ".lua")) : null);
            _lua.DoString("require('Localization')");
            // Port 0 lets the system choose a free port, which Connect reads back from the
            // debugger.
            _debugger = ScriptDebugger.Start(_lua, 0, new ScriptSourceMap([Scripts]));
        }
        catch
        {
            _lua.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        // The debugger works on the Lua state, so it goes first.
        _debugger.Dispose();
        _lua.Dispose();
    }

    [Fact]
    public async Task ABreakpointStopsTheScriptWhereStepsMoveAndLocalsUpvaluesAndWatchesRead()
    {
        // Found by its text, so edits above it in the script do not break the test.
        var line = LineOf("local text = tableOf(");
        await using var client = await Connect();
        var set = await client.BodyAsync("setBreakpoints", Breakpoints((line, null)));
        // Verified means that the debugger matched the path and line to code it can stop in.
        Assert.True((bool)set["breakpoints"]![0]!["verified"]!);

        // Has to be running before the Lua call below, which blocks this thread at the breakpoint.
        var conversation = Task.Run(async () =>
        {
            try
            {
                await client.EventAsync("stopped");
                var top = await TopFrame(client);
                Assert.Equal(("Localization.GetString", line, Script), ((string)top["name"]!, (int)top["line"]!, (string)top["source"]!["path"]!));
                var frames = (JsonArray)(await client.BodyAsync("stackTrace", new JsonObject { ["threadId"] = 1 }))["stackFrames"]!;
                // Host frames share the stack with the script's. The test class called into Lua,
                // so its frame must be listed, marked "subtle" for the editor to dim.
                Assert.Contains(frames, f => (string?)f!["presentationHint"] == "subtle" && ((string)f["name"]!).Contains(nameof(ScriptDebuggerTests), StringComparison.Ordinal));

                await Step(client, "stepIn");
                Assert.Equal("tableOf", (string)(await TopFrame(client))["name"]!);
                await Step(client, "stepOut");
                var back = await TopFrame(client);
                // These offsets follow the lines after the breakpoint in Localization.lua:
                // stepping out ends at line + 1 and the next step at line + 4. Changing that part
                // of the script means changing them too.
                Assert.Equal(("Localization.GetString", line + 1), ((string)back["name"]!, (int)back["line"]!));
                await Step(client, "next");
                var now = await TopFrame(client);
                Assert.Equal(line + 4, (int)now["line"]!);

                var (locals, upvalues, globals) = await Scopes(client, (int)now["id"]!);
                var rows = await Variables(client, locals);
                Assert.Equal("\"game.title\"", rows["key"]);
                Assert.StartsWith("\"", rows["text"], StringComparison.Ordinal);
                Assert.Equal("function Localization:12", (await Variables(client, upvalues))["tableOf"]);
                Assert.Equal("table", (await Variables(client, globals))["Localization"]);

                // The expression sees the frame's locals: text is not empty, so the result is key
                // .. '!'. Strings are shown in quotes, hence the escaped ones here.
                var watch = await client.BodyAsync("evaluate", new JsonObject { ["expression"] = "#text > 0 and key .. '!'", ["frameId"] = (int)now["id"]! });
                Assert.Equal("\"game.title!\"", (string)watch["result"]!);
                // Sent without a frame, as it needs nothing but globals. The result is a host
                // object, so its reference is expanded like a table's to read X, Y and Z.
                var host = await client.BodyAsync("evaluate", new JsonObject { ["expression"] = "Vector3.New(1, 2.5, -3)" });
                Assert.Equal("Vector3", (string)host["type"]!);
                var fields = await Variables(client, (int)host["variablesReference"]!);
                Assert.Equal(("1", "2.5", "-3"), (fields["X"], fields["Y"], fields["Z"]));
                // A broken expression must come back as a failed response and leave the script
                // stopped, so that the continue below still has something to release.
                var failed = await client.RequestAsync("evaluate", new JsonObject { ["expression"] = "nope(", ["frameId"] = 1 }, mustSucceed: false);
                Assert.False((bool)failed["success"]!);
                await client.RequestAsync("continue", new JsonObject { ["threadId"] = 1 });
            }
            finally
            {
                await client.DisposeAsync();
            }
        });

        // Returns after the conversation has sent "continue" or disconnected.
        var text = _lua.Call("Localization.GetString", "game.title");

        // Brings a failed assertion from the pool thread into the test; without this await it
        // would go unnoticed.
        await conversation;
        Assert.IsType<string>(text);
    }

    [Fact]
    public async Task AConditionalBreakpointStopsOnlyWhereItHoldsAndAPauseStopsALoopingScript()
    {
        await using var client = await Connect();
        // The script asks for "FIRST" and then "SECOND", so the condition is false at the first
        // call and true at the second.
        await client.BodyAsync("setBreakpoints", Breakpoints((LineOf("local text = tableOf("), "key == 'SECOND'")));

        var conversation = Task.Run(async () =>
        {
            try
            {
                await client.EventAsync("stopped");
                var top = await TopFrame(client);
                var (locals, _, _) = await Scopes(client, (int)top["id"]!);
                Assert.Equal("\"SECOND\"", (await Variables(client, locals))["key"]);
                // The list sent replaces the file's earlier breakpoints, so an empty one clears
                // them and the next stop can come just from the pause.
                await client.BodyAsync("setBreakpoints", Breakpoints());
                await client.RequestAsync("continue");

                // The loop runs until its deadline, which a statement evaluated while paused moves.
                await Task.Delay(100);
                // The delay before this gives the script time to enter its loop, which the LOOPS >
                // 0 check then confirms.
                await client.RequestAsync("pause", new JsonObject { ["threadId"] = 1 });
                var paused = await client.EventAsync("stopped");
                Assert.Equal("pause", (string)paused["body"]!["reason"]!);
                var looped = await client.BodyAsync("evaluate", new JsonObject { ["expression"] = "LOOPS > 0" });
                Assert.Equal("true", (string)looped["result"]!);
                // An assignment is accepted as well as an expression. With DEADLINE at 0 the
                // loop's condition is false on its next test, so the script ends soon after the
                // continue.
                await client.BodyAsync("evaluate", new JsonObject { ["expression"] = "DEADLINE = 0" });
                await client.RequestAsync("continue");
            }
            finally
            {
                await client.DisposeAsync();
            }
        });

        // The deadline of 30 ends the loop even if the conversation fails. A time below 25 shows
        // that the debugger's change to DEADLINE ended it, and the 2 counts both strings.
        var seen = _lua.DoString("""
            local seen = { Localization.GetString("FIRST"), Localization.GetString("SECOND") }
            LOOPS, DEADLINE = 0, os.clock() + 30
            local started = os.clock()
            while os.clock() < DEADLINE do LOOPS = LOOPS + 1 end
            return #seen .. " " .. tostring(os.clock() - started < 25)
            """);

        await conversation;
        Assert.Equal("2 true", seen);
    }

    [Fact]
    public async Task AWindowClosingWhileTheScriptIsStoppedLetsItRunToItsEndWithoutStoppingAgain()
    {
        var polls = 0;
        var paused = new List<bool>();
        // Answers true for polls 1 to 4 and false at the fifth, which ends the pause without a
        // word from the client.
        _debugger.WhilePaused = () => ++polls < 5;
        _debugger.PauseChanged += paused.Add;
        await using var client = await Connect();
        await client.BodyAsync("setBreakpoints", Breakpoints((LineOf("local text = tableOf("), null)));

        // Nobody answers the stop: the window's poll says it is closing, and both calls return.
        var texts = _lua.DoString("return Localization.GetString('FIRST') .. ' ' .. Localization.GetString('SECOND')");

        Assert.Equal("FIRST SECOND", texts);
        // The second GetString passes the same breakpoint. Another stop would have polled a sixth
        // time and added a second true and false to the list.
        Assert.Equal(5, polls);
        Assert.Equal([true, false], paused);
        // Both events were queued while the script ran, so they can be read after the fact.
        Assert.Equal("breakpoint", (string)(await client.EventAsync("stopped"))["body"]!["reason"]!);
        await client.EventAsync("continued");
    }

    /// <summary>
    /// Turns the zero-based index into an editor's line number. Text that is not found gives -1 + 1
    /// = 0, which is no valid line, so the breakpoint checks fail.
    /// </summary>
    private static int LineOf(string text) =>
        Array.FindIndex(File.ReadAllLines(Script), l => l.Contains(text, StringComparison.Ordinal)) + 1;

    /// <summary>
    /// Leaves the client ready for breakpoints. The steps keep their order: the capabilities answer
    /// "initialize", the "initialized" event follows, and "configurationDone" ends the setup.
    /// </summary>
    private async Task<ProtocolClient> Connect()
    {
        var client = await ProtocolClient.ConnectAsync(_debugger.Port);
        var capabilities = await client.BodyAsync("initialize", new JsonObject { ["adapterID"] = "test" });
        Assert.True((bool)capabilities["supportsConditionalBreakpoints"]!);
        await client.EventAsync("initialized");
        await client.RequestAsync("configurationDone");
        return client;
    }

    /// <summary>
    /// Builds new nodes on each call, because they become part of the request. A null condition
    /// makes a plain breakpoint, and no lines at all clears the file's breakpoints.
    /// </summary>
    private static JsonObject Breakpoints(params (int Line, string? Condition)[] lines) => new()
    {
        ["source"] = new JsonObject { ["path"] = Script },
        ["breakpoints"] = new JsonArray([.. lines.Select(l => (JsonNode)new JsonObject { ["line"] = l.Line, ["condition"] = l.Condition })]),
    };

    /// <summary>
    /// Waits for the stop that follows the request, so the next query sees the new position. The
    /// reason must be "step": stopping for a breakpoint on the way fails the test.
    /// </summary>
    private static async Task Step(ProtocolClient client, string command)
    {
        await client.RequestAsync(command, new JsonObject { ["threadId"] = 1 });
        Assert.Equal("step", (string)(await client.EventAsync("stopped"))["body"]!["reason"]!);
    }

    private static async Task<JsonObject> TopFrame(ProtocolClient client) =>
        (JsonObject)(await client.BodyAsync("stackTrace", new JsonObject { ["threadId"] = 1, ["levels"] = 1 }))["stackFrames"]![0]!;

    /// <summary>
    /// Returns references to be passed to Variables. A missing scope throws here, since the
    /// dictionary is read by name.
    /// </summary>
    private static async Task<(int Locals, int Upvalues, int Globals)> Scopes(ProtocolClient client, int frameId)
    {
        var scopes = ((JsonArray)(await client.BodyAsync("scopes", new JsonObject { ["frameId"] = frameId }))["scopes"]!).ToDictionary(s => (string)s!["name"]!, s => (int)s!["variablesReference"]!);
        return (scopes["Locals"], scopes["Upvalues"], scopes["Globals"]);
    }

    /// <summary>
    /// Maps names to displayed values. Names must be unique within the scope, as ToDictionary
    /// throws on a duplicate, for example a shadowed local listed twice.
    /// </summary>
    private static async Task<Dictionary<string, string>> Variables(ProtocolClient client, int reference) =>
        ((JsonArray)(await client.BodyAsync("variables", new JsonObject { ["variablesReference"] = reference }))["variables"]!)
            .ToDictionary(v => (string)v!["name"]!, v => (string)v!["value"]!);
}
