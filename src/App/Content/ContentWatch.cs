using System.Diagnostics;
using ContentBuilder;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.Services;
using Host.Shell;

namespace App.Content;

/// <summary>
/// A development run's content rebuild: watches the content folder, and once a changed file has stayed still for a
/// moment the content is built again on a worker thread, its progress in the console's status line. A build that
/// fails shows its errors in the console and the game goes on with the content it has; one that succeeds is taken
/// up by the <see cref="ContentReloader"/>. Scripts are left to the script reloader.
/// </summary>
public sealed class ContentWatch : Component
{
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan StatusKept = TimeSpan.FromSeconds(4);

    private FileSystemWatcher? _watcher;
    private ContentLayout _layout = null!;
    private ContentReloader _reloader = null!;
    private ErrorConsole? _console;
    private long _changedAt;
    private bool _changed;
    private Task<string?>? _build;
    private long _statusSetAt;
    private long _buildStartedAt;

    /// <summary>The last build's outcome: null while none has ended, empty when it succeeded, else its error.</summary>
    public string? LastBuildError { get; private set; }

    /// <summary>Builds ended so far, failed ones included.</summary>
    public int BuildsEnded { get; private set; }

    /// <param name="console">Where the build's progress shows; its status is set from the build's thread too.</param>
    public void Watch(ContentLayout layout, ContentReloader reloader, ErrorConsole? console)
    {
        _watcher?.Dispose();
        _layout = layout;
        _reloader = reloader;
        _console = console;
        reloader.Reloaded += OnReloaded;
        var folder = layout.SourceFolder ?? throw new ArgumentException("The layout names no content folder.", nameof(layout));
        _watcher = new FileSystemWatcher(folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.Size,
        };
        _watcher.Changed += OnFileEvent;
        _watcher.Created += OnFileEvent;
        _watcher.Deleted += OnFileEvent;
        _watcher.Renamed += OnFileEvent;
        _watcher.EnableRaisingEvents = true;
        Log.Debug($"Watching the content in {folder}: a saved prefab, sprite or other asset is rebuilt and the open screens reopen.");
    }

    protected override void OnUpdate()
    {
        if (_build is { IsCompleted: true } done)
        {
            _build = null;
            Finish(done.Result);
        }

        var now = Stopwatch.GetTimestamp();
        if (_build is null && Volatile.Read(ref _changed) && Stopwatch.GetElapsedTime(Interlocked.Read(ref _changedAt), now) >= Settle)
        {
            Volatile.Write(ref _changed, false);
            StartBuild();
        }
        else if (_build is null && _statusSetAt != 0 && Stopwatch.GetElapsedTime(_statusSetAt, now) >= StatusKept)
        {
            _statusSetAt = 0;
            SetStatus(null);
        }
    }

    protected override void OnDestroy()
    {
        _watcher?.Dispose();
        if (_reloader is not null)
        {
            _reloader.Reloaded -= OnReloaded;
        }
    }

    private void StartBuild()
    {
        SetStatus("Content: rebuilding...");
        _buildStartedAt = Stopwatch.GetTimestamp();
        var layout = _layout;
        var progress = new StatusWriter(line =>
        {
            Log.Debug("content: " + line);
            SetStatus("Content: rebuilding " + line);
        });
        _build = Task.Run(() =>
        {
            try
            {
                ContentPreparation.Rebuild(layout, progress);
                return (string?)null;
            }
            catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                return e.Message;
            }
        });
    }

    private void Finish(string? error)
    {
        BuildsEnded++;
        LastBuildError = error ?? string.Empty;
        _statusSetAt = Stopwatch.GetTimestamp();
        Log.Debug($"content: the rebuild took {Stopwatch.GetElapsedTime(_buildStartedAt).TotalSeconds:0.0} s");
        if (error is not null)
        {
            SetStatus("Content: the rebuild failed; the game goes on with the content it has.");
            Log.Error("The content did not rebuild: " + error);
            return;
        }

        SetStatus("Content: rebuilt; reopening the screens.");
        _reloader.Reload();
    }

    private void OnReloaded(IReadOnlySet<string>? changed)
    {
        _statusSetAt = Stopwatch.GetTimestamp();
        SetStatus(changed is null ? "Content: the rebuilt catalog was refused; the game goes on with the content it has." : $"Content: reloaded, {changed.Count} keys changed.");
    }

    private void SetStatus(string? text)
    {
        if (_console is not null)
        {
            _console.Status = text;
        }
    }

    private void OnFileEvent(object sender, FileSystemEventArgs e)
    {
        if (e.FullPath.EndsWith(".lua", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        Interlocked.Exchange(ref _changedAt, Stopwatch.GetTimestamp());
        Volatile.Write(ref _changed, true);
    }
}
