using Engine.Scene;

namespace Engine.Services;

/// <summary>Identity, folders and life events of the running application.</summary>
public sealed class ApplicationState
{
    private readonly Runtime _runtime;
    private ReachabilityMonitor? _reachability;

    internal ApplicationState(Runtime runtime, RuntimeOptions options)
    {
        _runtime = runtime;
        Identifier = options.Identifier;
        Version = options.Version;
        PersistentDataPath = options.PersistentDataPath ?? DefaultPersistentPath(options.Identifier);
        StreamingPath = options.StreamingPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        Directory.CreateDirectory(PersistentDataPath);
    }

    public string Identifier { get; }

    public string Version { get; set; }

    /// <summary>A per-application folder that survives restarts and updates.</summary>
    public string PersistentDataPath { get; }

    /// <summary>Read-only content shipped beside the application.</summary>
    public string StreamingPath { get; set; }

    public bool IsQuitting { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>When set, reachability reads this instead of the machine's interfaces (tests, simulations).</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>Read every frame by the socket client, so the machine is probed only on a network change, at most once a second.</summary>
    public NetworkReachability InternetReachability =>
        ReachabilityOverride ?? (_reachability ??= ReachabilityMonitor.ForThisMachine(() => _runtime.Clock.Now)).Current;

    /// <summary>Raised once when quitting, after every component received its quit hook.</summary>
    public event Action? Quitting;

    public event Action<bool>? PauseChanged;

    public event Action<bool>? FocusChanged;

    /// <summary>Asks the host loop to end; components hear about it first.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        foreach (var c in AllComponents())
        {
            _runtime.Components.Invoke(c, static x => x.RunApplicationQuit());
        }

        Quitting?.Invoke();
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;

        // Static hooks: a lambda capturing the argument would be allocated on every call, changed or not.
        Action<Component> hook = paused ? static x => x.RunApplicationPause(true) : static x => x.RunApplicationPause(false);
        foreach (var c in AllComponents())
        {
            _runtime.Components.Invoke(c, hook);
        }

        PauseChanged?.Invoke(paused);
    }

    public void SetFocused(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }

        IsFocused = focused;
        Action<Component> hook = focused ? static x => x.RunApplicationFocus(true) : static x => x.RunApplicationFocus(false);
        foreach (var c in AllComponents())
        {
            _runtime.Components.Invoke(c, hook);
        }

        FocusChanged?.Invoke(focused);
    }

    /// <summary>Stops listening to network changes; the runtime ends.</summary>
    internal void Dispose()
    {
        _reachability?.Dispose();
        _reachability = null;
    }

    private List<Component> AllComponents()
    {
        var list = new List<Component>();
        foreach (var obj in _runtime.Scenes.AllObjects(includeInactive: false))
        {
            foreach (var c in obj.Components)
            {
                if (c.IsActiveAndEnabled)
                {
                    list.Add(c);
                }
            }
        }

        return list;
    }

    private static string DefaultPersistentPath(string identifier)
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, identifier);
    }
}
