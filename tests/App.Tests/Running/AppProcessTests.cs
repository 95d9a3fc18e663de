/*
 * Runs the built App.dll as a child process and judges it from outside, by exit code, printed text
 * and the files it leaves. StartApp launches it, and the RunApp overloads wait for its end under a
 * time limit and return the code with the output; the signal test uses StartApp directly because
 * it has to act while the app runs. Data and built-in content go to a temporary folder of the
 * test's own, so runs do not see each other's files. Tests that pass no content source run the
 * sample game, the others a small content folder from TestContent.
 */
using System.Diagnostics;
using App.Content;
using App.Examples;
using App.Services;
using App.Settings;
using App.Tests.Support;
using Engine.Content.Catalogs;
using Engine.Desktop.Windowing;
using Host.Shell;
using TestSupport;

namespace App.Tests.Running;

/// <summary>The app as its own process, the way the README's command starts it.</summary>
public sealed class AppProcessTests : IDisposable
{
    /// <summary>
    /// A valid index with one example, so that asking for another name fails on the name and not on
    /// reading the file.
    /// </summary>
    private const string TinyGallery = """[{"name": "tiny", "module": "Tiny.Main", "shows": "a tiny example"}]""";

    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ABoundedRunInAWindowEndsWithCodeZero()
    {
        // The run below is not headless and needs a display for its window; the variable keeps
        // that display until the process has ended.
        using var display = VirtualDisplay.Ensure();
        var content = TestContent.Write(_folder, probe: false);

        var (code, output) = RunApp("--frames", "30", "--width", "320", "--height", "240", "--data", _folder.Combine("data"), "--content-source", content, "--built-in-content", _folder.Combine("built-in"));

        Assert.True(code == 0, output);
        // The catalog shows that the run also built its content, into the folder it was told to
        // use.
        Assert.True(File.Exists(_folder.Combine("built-in", "catalog.json")), output);
    }

    [Theory]
    [InlineData("--notch-height tall", "'notch-height' must be a whole number")]
    [InlineData("--content-public-key not-a-key", "'content-public-key' must be an ECDSA P-256 public key")]
    [InlineData("--data /dev/null/sub", "the data folder cannot be used: Could not find a part of the path '/dev/null/sub'")]
    public void ABadSettingEndsWithCodeTwoBeforeAnythingStarts(string setting, string expected)
    {
        // Splitting at the space turns each setting into an option and its value. The last case
        // gives --data a second time and the later value counts; /dev/null is not a folder, so
        // nothing can be created below it.
        var (code, output) = RunApp(["--headless", "--data", _folder.Combine("data"), "--built-in-content", _folder.Combine("built-in"), .. setting.Split(' ')]);

        Assert.True(code == 2, $"exit code {code}: {output}");
        Assert.Contains(expected, output, StringComparison.Ordinal);
        // Neither folder may exist afterwards, which shows that the settings are checked before
        // content is built or data written.
        Assert.False(Directory.Exists(_folder.Combine("built-in")), "content was built");
        Assert.False(Directory.Exists(_folder.Combine("data")), "the data folder was made");
    }

    [Theory]
    [InlineData(null, "There is no display to open a window on (DISPLAY is not set).")]
    [InlineData(":4099", "The display :4099 does not answer.")]
    public void WithoutADisplayTheMessageSaysHowToRunInstead(string? display, string reason)
    {
        var content = TestContent.Write(_folder, probe: false);

        // WAYLAND_DISPLAY is removed in both cases, so a desktop session on the test machine
        // cannot offer the app another way to open its window. DISPLAY is either removed too or
        // names a display where nothing answers.
        var (code, output) = RunApp(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--data", _folder.Combine("data"), "--content-source", content, "--built-in-content", _folder.Combine("built-in"));

        Assert.True(code == 1, $"exit code {code}: {output}");
        Assert.Contains(reason, output, StringComparison.Ordinal);
        Assert.Contains("--headless", output, StringComparison.Ordinal);
        Assert.Contains("xvfb-run -a dotnet run --project src/App", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_folder.Combine("built-in")), "content was built before the display was asked");
    }

    [Fact]
    public async Task TerminationBySignalQuitsCleanly()
    {
        var content = TestContent.Write(_folder, probe: false);
        using var process = StartApp(null, "--headless", "--data", _folder.Combine("data"), "--content-source", content, "--built-in-content", _folder.Combine("built-in"));
        // Completed by the first output line that starts with "Running: ". Sending the signal
        // before that would test an interrupted start instead of a clean quit.
        var started = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("Running: ", StringComparison.Ordinal) == true)
            {
                started.TrySetResult();
            }
        };
        // Reading starts only once the handler is attached, so no line is missed. Standard error
        // is read as well, though nobody looks at it, because a full pipe would block the app.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await started.Task.WaitAsync(TimeSpan.FromSeconds(60));

            // Process.Kill would end the app by force and give it no chance to react, so the kill
            // command sends the termination signal instead.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }

            // If the app ignores the signal, the wait is cancelled after 20 seconds and throws,
            // and the finally block then ends the process.
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await process.WaitForExitAsync(deadline.Token);
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // A run that never got the signal must not outlive the test.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
    }

    [Fact]
    public void AProfileRunOfTheSampleGameWritesItsStatsFileAndPrintsTheCostliestScriptsAndComponents()
    {
        var stats = _folder.Combine("stats", "frames.csv");

        var (code, output) = RunApp(
            TimeSpan.FromMinutes(3), null, "--headless", "--bot", "--profile", "360", "--stats", stats, "--data", _folder.Combine("data"), "--built-in-content", _folder.Combine("built-in"));

        // The bot has not finished its walk in 360 frames: the profile's end came first.
        Assert.True(code == AppEntry.BotNotDone, output);
        var lines = File.ReadAllLines(stats);
        Assert.Equal(
            "frame,fps,frame_ms,scripts_ms,update_ms,layout_ms,render_ms,wait_ms,draw_calls,batches,vertices,allocated_bytes,collections,lua_memory_bytes,scene_objects,textures",
            lines[0]);
        // Columns are read by their place in the header checked above: 2 is the frame time, 3 to 7
        // its shares, 8 to 10 the drawing counts, 13 the Lua memory, 14 the scene objects and 15
        // the textures. Parsing uses the invariant culture, so the machine's decimal separator
        // does not matter.
        var rows = lines.Skip(1).Select(l => l.Split(',').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToList();
        // Up to ten of the 360 frames may be missing from the file, but the numbers of those
        // written have to run from 1 without a gap.
        Assert.InRange(rows.Count, 350, 360);
        Assert.All(rows, r => Assert.Equal(16, r.Length));
        Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => (double)i), rows.Select(r => r[0]));

        // The shares add up to the frame, give or take the rounding of each.
        Assert.All(rows, r => Assert.InRange(r[3] + r[4] + r[5] + r[6] + r[7], r[2] - 0.01, r[2] + 0.01));
        // The last row stands for the running game. A single frame may spend no measurable time in
        // scripts, so any row after the first 200 will do for that check.
        var late = rows[^1];
        Assert.True(late[3] > 0 || rows.Skip(200).Any(r => r[3] > 0), "no frame of the running game spent time in scripts");
        Assert.True(late[8] > 0 && late[9] > 0 && late[10] > 0, "nothing was drawn");
        // A wide range in bytes, roughly 1 to 500 MB: it catches a column that is zero or in
        // another unit, not a modest growth.
        Assert.InRange(late[13], 1_000_000, 500_000_000);
        Assert.True(late[14] > 10 && late[15] > 0, "no scene objects or textures");

        // The scripts' section is printed before the components', so the text between the two
        // headings belongs to scripts alone. Both positions are checked before slicing, as a
        // missing heading gives -1, which is no valid range.
        var scripts = output.IndexOf("Costliest scripts over 360 frames:", StringComparison.Ordinal);
        var components = output.IndexOf("Costliest components over 360 frames:", StringComparison.Ordinal);
        Assert.True(scripts >= 0 && components > scripts, output);
        Assert.Contains("Game.", output[scripts..components], StringComparison.Ordinal);
        Assert.Contains("TimerManager.OnUpdate", output[components..], StringComparison.Ordinal);
    }

    [Fact]
    public void OnAMachineWithoutFontsOrToolsTheSampleGameBuildsAndABotPlaysItThroughAgainstTheLocalServices()
    {
        // Fontconfig that knows no font and a PATH without tools: the content build and the client
        // need nothing but the .NET runtime and what the content ships.
        var fontconfig = _folder.Write("fonts.conf", """
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "urn:fontconfig:fonts.dtd">
            <fontconfig></fontconfig>
            """);
        var noTools = Directory.CreateDirectory(_folder.Combine("no-tools")).FullName;

        // The app's own limit of 150 seconds lies below the 3 minutes of RunApp, so a stuck bot
        // ends by itself and its output can be shown, whereas a timeout throws without it.
        var (code, output) = RunApp(
            TimeSpan.FromMinutes(3),
            new Dictionary<string, string?> { ["FONTCONFIG_FILE"] = fontconfig, ["PATH"] = noTools },
            "--headless", "--bot", "--seconds", "150", "--data", _folder.Combine("data"), "--built-in-content", _folder.Combine("built-in"));

        Assert.True(code == 0, output);
        Assert.DoesNotContain($"has no font '{BootScene.FontKey}'", output, StringComparison.Ordinal);

        // The font ships built in, so the game's first download stays small.
        var catalog = CatalogDocument.Parse(File.ReadAllBytes(_folder.Combine("built-in", "catalog.json")));
        // The entry leads to its bundle by name. Single throws if no bundle or more than one
        // carries that name, so a broken catalog fails here too.
        Assert.Contains(catalog.Entries, e => e.Key == BootScene.FontKey && catalog.Bundles.Single(b => b.Name == e.Bundle).BuiltIn);
        // The preload group has to hold something, but at most 1,000,000 bytes in total.
        Assert.InRange(catalog.Bundles.Where(b => b.Group == "preload").Sum(b => b.Size), 1, 1_000_000);
        string[] steps =
        [
            "Dialog autopilot: '用户协议与隐私政策' -> '同意'", "成功获得网络配置", "CanvasContainers 加载完成", "InitPanel 加载完成",
            "Init panel autopilot: yes to the downTip question", "BOT: started", "Dialog autopilot: '账号登录' -> '游客登录'", "BOT: logged in",
            "login accepted", "BOT: role created", "BOT: in lobby", "BOT: bag item 9999 shown in cell 9999", "BOT: bag item 0 shown in cell 0",
            "BOT: chat received", "BOT: chats sent 1, received 1", "BOT: rhythm song2: score 1000 of 1000", "BOT: disconnected", "BOT: done",
        ];
        // Each search starts behind the previous match, so the steps have to appear in this order,
        // with any other output in between. A step that comes too early counts as missing.
        var at = 0;
        foreach (var step in steps)
        {
            var next = output.IndexOf(step, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"'{step}' missing after position {at}:{Environment.NewLine}{output}");
            at = next + step.Length;
        }
    }

    [Fact]
    public async Task ABotRunWhoseContentUpdateFailsEndsWithCodeThreeAndSaysWhy()
    {
        var stackData = _folder.Combine("stack");
        // The served folder is the one below the stack's data from which the local services offer
        // content, so the stack started later serves exactly what is built here.
        var layout = new ContentLayout(
            ContentLayout.FindSourceFolder(AppContext.BaseDirectory), _folder.Combine("built-in"), Path.Combine(LocalStackLauncher.ContentRootOf(stackData), "catalogs"), "1.json", _folder.Combine("keys", "key.pem"));
        var publicKey = ContentPreparation.Prepare(layout, TextWriter.Null);

        // The catalog is served and verifies, its bundles are gone: every download of the update fails.
        foreach (var file in Directory.GetFiles(layout.ServedCatalogFolder).Where(f => !Path.GetFileName(f).StartsWith(layout.ServedCatalogFile, StringComparison.Ordinal)))
        {
            File.Delete(file);
        }

        // Started only after the bundles are deleted, so the client finds the damaged content from
        // its first request on.
        var (stack, endpoints) = await LocalStackLauncher.StartAsync(new AppSettings(), stackData);
        // This declares a real variable that is disposed at the end of the test, which keeps the
        // services up for the whole run.
        await using var _ = stack;

        // The addresses point the client at this stack, and the public key lets it accept the
        // catalog signed with the test's own key. Without that key the run could fail at the
        // signature, before it reaches the missing bundles.
        var (code, output) = RunApp(
            TimeSpan.FromMinutes(2),
            null,
            "--headless", "--bot", "--seconds", "90", "--data", _folder.Combine("data"), "--built-in-content", layout.BuiltInFolder, "--content-public-key", publicKey,
            "--login-address", endpoints.LoginAddressUrl, "--notice", endpoints.NoticeUrl, "--game-server", $"127.0.0.1:{endpoints.GameServerPort}", "--publisher", endpoints.PublisherUrl);

        Assert.True(code == AppEntry.BotNotDone, $"exit code {code}: {output}");
        Assert.Contains("The bot run ended before \"BOT: done\": the game quit before its scripts started the bot; the last error logged: Init panel autopilot: the content update failed", output, StringComparison.Ordinal);
        Assert.DoesNotContain("BOT: started", output, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGalleryIsListedAndAnExampleRunsAgainstTheLocalServicesToItsTourEnd()
    {
        var (listed, listing) = RunApp("--example", "list");

        Assert.True(listed == 0, listing);
        // The expected names come from the same index the app reads, so a new example needs no
        // change here. The spaces around the name keep it from matching inside a longer one.
        foreach (var example in ExampleIndex.Load(RepositoryFolder.Combine("content")).All)
        {
            Assert.Contains($"  {example.Name} ", listing, StringComparison.Ordinal);
        }

        // The socket example talks to the game server the local services start: the whole path of --example.
        var (code, output) = RunApp(
            TimeSpan.FromMinutes(3),
            null,
            "--example", "socket", "--headless", "--bot", "--seconds", "120", "--data", _folder.Combine("data"), "--built-in-content", _folder.Combine("built-in"));

        Assert.True(code == 0, output);
        // The same ordered search as for the full bot run: "connected again" counts only after the
        // first connection and an answered keep-alive.
        var at = 0;
        foreach (var step in new[] { "EXAMPLE: socket ready", "EXAMPLE: connection connected", "EXAMPLE: keep-alive answered in", "BOT: connected again", "BOT: done" })
        {
            var next = output.IndexOf(step, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"'{step}' missing after position {at}:{Environment.NewLine}{output}");
            at = next + step.Length;
        }
    }

    /// <summary>
    /// The first two rows check two lines of one outcome, the error and the list of examples that
    /// do exist. The others spoil the index in different ways: no JSON at all, an object in place
    /// of the array, and an entry without a module.
    /// </summary>
    [Theory]
    [InlineData(TinyGallery, "settings: 'example': there is no example 'nope'.")]
    [InlineData(TinyGallery, "  tiny  a tiny example")]
    [InlineData("", "examples/examples.json: the examples cannot be read:")]
    [InlineData("{\"name\": \"a\"}", "examples/examples.json: the examples cannot be read:")]
    [InlineData("[{\"name\": \"a\"}]", "examples/examples.json: every example needs a name and a module.")]
    public void AnExampleThatIsNotThereEndsWithCodeTwo(string index, string expected)
    {
        var content = TestContent.Write(_folder, probe: false);
        // Has to follow TestContent.Write, so that the index under test is the one that stays in
        // the content folder.
        _folder.Write("content/examples/examples.json", index);

        var (code, output) = RunApp("--example", "nope", "--headless", "--data", _folder.Combine("data"), "--content-source", content, "--built-in-content", _folder.Combine("built-in"));

        Assert.True(code == 2, $"exit code {code}: {output}");
        Assert.Contains(expected, output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_folder.Combine("built-in")), "content was built");
    }

    /// <summary>Starts the program; <paramref name="environment"/> sets variables of its own (null removes one).</summary>
    private static Process StartApp(Dictionary<string, string?>? environment, params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for the processes it starts, so the app
        // runs on the same host as the tests; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The app's assembly lies beside the tests' own. It has to be the first argument, as
        // dotnet passes on to the app what follows it.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "App.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment ?? [])
        {
            start.Environment[name] = value;
        }

        return Process.Start(start)!;
    }

    private static (int Code, string Output) RunApp(params string[] args) => RunApp(TimeSpan.FromSeconds(60), null, args);

    private static (int Code, string Output) RunApp(Dictionary<string, string?> environment, params string[] args) => RunApp(TimeSpan.FromSeconds(60), environment, args);

    private static (int Code, string Output) RunApp(TimeSpan timeout, Dictionary<string, string?>? environment, params string[] args)
    {
        using var process = StartApp(environment, args);
        // Both streams are read while the app runs. Waiting for its end first could hang, because
        // a process that fills a pipe nobody empties stops at its next write.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // The whole tree is ended, so that processes the app started do not outlive the test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not end within {timeout.TotalSeconds} s.");
        }

        // Standard output comes first as a whole and standard error after it, so positions in this
        // text say nothing about the order of lines from different streams.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
