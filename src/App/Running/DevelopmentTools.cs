using App.Content;
using App.Settings;
using Engine;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.Services;
using Host.Shell;
using Lua;
using Lua.Debugging;

namespace App.Running;

/// <summary>
/// What a run has for the game's developers, as its settings ask: the profiler overlay (F3) in a window, a stats
/// file, a profile of the first frames, and with <c>--dev</c> hot reload of the scripts, the rebuild and reload of the
/// changed content, and the error console; the
/// script debugger on a loopback port, attached to each virtual machine as it starts.
/// </summary>
internal sealed class DevelopmentTools : IDisposable
{
    private readonly Runtime _runtime;
    internal const string GamePart = "game";
    internal const string ExamplesPart = "examples";

    private readonly AppSettings _settings;
    private readonly WindowDriver? _window;
    private readonly string? _scripts;
    private readonly StatsFile? _stats;
    private readonly IDisposable? _profiling;
    private ScriptDebugger? _debugger;
    private volatile bool _quitRequested;

    /// <param name="localContent">Where the content is built from and to, when this run built it; with <c>--dev</c> it is rebuilt on a change.</param>
    public DevelopmentTools(Runtime runtime, AppSettings settings, WindowDriver? window, string? contentSource, ContentLayout? localContent)
    {
        _runtime = runtime;
        _settings = settings;
        _window = window;
        _scripts = contentSource is null ? null : ScriptFolder(contentSource, settings.Example.Length > 0 ? ExamplesPart : GamePart);
        if (window is not null)
        {
            ProfilerOverlay.Ensure();
        }

        if (settings.StatsFile.Length > 0)
        {
            _stats = new StatsFile(runtime.Profiler, settings.StatsFile);
        }

        if (settings.ProfileFrames > 0)
        {
            _profiling = runtime.Profiler.Record(attribute: true);
        }

        if (settings.Dev)
        {
            var console = ErrorConsole.Ensure();
            WatchContent(runtime, localContent, console);
            if (_scripts is not null)
            {
                var watcher = new SceneObject("ScriptReloader");
                runtime.Scenes.KeepAcrossLoads(watcher);
                watcher.AddComponent<ScriptReloader>().Watch(_scripts);
            }
            else
            {
                Log.Warning("--dev: no script folder was found in the content sources; scripts will not reload.");
            }
        }

        if (settings.DebugPort > 0)
        {
            LuaManager.Instance.ServerStarted += AttachDebugger;
        }
    }

    /// <summary>The run limit's frames: a profile run stops after its frames.</summary>
    public int Frames => _settings.ProfileFrames > 0 ? _settings.ProfileFrames : _settings.Frames;

    /// <summary>A quit asked for while the main thread may be held by the debugger.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>At the end of a profile run, the costliest scripts, components and systems.</summary>
    public void Report(TextWriter output)
    {
        if (_profiling is not null)
        {
            output.Write(ProfileReport.Format(_runtime.Profiler, _settings.ProfileFrames));
        }
    }

    public void Dispose()
    {
        LuaManager.Instance.ServerStarted -= AttachDebugger;
        _debugger?.Dispose();
        _stats?.Dispose();
        _profiling?.Dispose();
    }

    /// <summary>The folder the running scripts are built from: "lua" of the part (the game's, or the examples' when one runs), else the first folder named "lua".</summary>
    internal static string? ScriptFolder(string contentSource, string part = GamePart)
    {
        var usual = Path.Combine(contentSource, part, "lua");
        return Directory.Exists(usual)
            ? usual
            : Directory.EnumerateDirectories(contentSource, "lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal).FirstOrDefault();
    }

    private static void WatchContent(Runtime runtime, ContentLayout? layout, ErrorConsole console)
    {
        if (layout?.SourceFolder is null)
        {
            Log.Warning("--dev: the content is not built by this run (remote services); a content change needs a new build and a restart.");
            return;
        }

        var tools = new SceneObject("ContentReloader");
        runtime.Scenes.KeepAcrossLoads(tools);
        var reloader = tools.AddComponent<ContentReloader>();
        tools.AddComponent<ContentWatch>().Watch(layout, reloader, console);
    }

    private void AttachDebugger(LuaServer lua)
    {
        _debugger?.Dispose();
        _debugger = ScriptDebugger.Start(lua, _settings.DebugPort, new ScriptSourceMap(_scripts is null ? [] : [_scripts]));
        _debugger.WhilePaused = _window is not null ? _window.HoldFrame : () => !_quitRequested;
        if (_window is not null)
        {
            _debugger.PauseChanged += _window.ShowPaused;
        }

        Log.Debug($"The script debugger listens on 127.0.0.1:{_debugger.Port}.");
    }
}
