using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Scene;
using Engine.Services;
using Host.Resources;
using Lua;

namespace Host.Shell;

/// <summary>
/// The development run's hot reload: watches the game's script folder, and a file that changed and then stayed
/// still for a moment (editors write in steps) is taken as the module's new text: it replaces the cached script and
/// is run again in the virtual machine, folded into the module's table so that holders of the module see the new
/// functions (<see cref="LuaServer.ReloadModule"/>); the open screens then get their mediators anew. An error is
/// logged with its traceback (the error console shows it) and the running module stays as it was.
/// </summary>
public sealed class ScriptReloader : Component
{
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(120);

    private readonly ConcurrentDictionary<string, long> _changed = new(StringComparer.Ordinal);
    private FileSystemWatcher? _watcher;
    private string _folder = string.Empty;

    /// <summary>Raised on the main thread after each reload: the module's name and what happened (null when it failed).</summary>
    public event Action<string, ModuleReloadResult?>? Reloaded;

    /// <summary>Watches <paramref name="folder"/> and its subfolders for changed <c>.lua</c> files.</summary>
    public void Watch(string folder)
    {
        _watcher?.Dispose();
        _folder = Path.GetFullPath(folder);
        _watcher = new FileSystemWatcher(_folder, "*.lua")
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        _watcher.Changed += OnFileEvent;
        _watcher.Created += OnFileEvent;
        _watcher.Renamed += OnFileEvent;
        _watcher.EnableRaisingEvents = true;
        Log.Debug($"Watching the scripts in {_folder}: a saved script is reloaded in place.");
    }

    /// <summary>Reloads one script file of the folder now.</summary>
    public ModuleReloadResult? Reload(string path)
    {
        var full = Path.GetFullPath(path);
        var module = Lua.Debugging.ScriptSourceMap.ModuleName(Path.GetRelativePath(_folder, full));
        byte[] source;
        try
        {
            source = File.ReadAllBytes(full);
        }
        catch (IOException e)
        {
            Log.Warning($"The script {module} could not be read for reloading: {e.Message}");
            return null;
        }

        ResManager.instance.luaCache[module] = source;
        var lua = LuaManager.Instance.mLua;
        ModuleReloadResult? result = null;
        if (lua is { IsReady: true, IsDisposed: false })
        {
            try
            {
                result = lua.ReloadModule(module, source);
                Log.Debug($"Reloaded the script {module} ({result}).");
                if (result != ModuleReloadResult.NotLoaded)
                {
                    LuaManager.Instance.OnScriptsReloaded(module);
                }
            }
            catch (LuaScriptException e)
            {
                Log.Error($"The script {module} did not reload: {e.LuaMessage}\n{e.LuaTraceback}");
            }
        }

        Reloaded?.Invoke(module, result);
        return result;
    }

    protected override void OnUpdate()
    {
        if (_changed.IsEmpty)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        foreach (var (path, changedAt) in _changed)
        {
            if (Stopwatch.GetElapsedTime(changedAt, now) >= Settle && _changed.TryRemove(new KeyValuePair<string, long>(path, changedAt)) && File.Exists(path))
            {
                Reload(path);
            }
        }
    }

    protected override void OnDestroy() => _watcher?.Dispose();

    private void OnFileEvent(object sender, FileSystemEventArgs e) => _changed[e.FullPath] = Stopwatch.GetTimestamp();
}
