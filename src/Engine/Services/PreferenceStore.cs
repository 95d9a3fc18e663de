using System.Text.Json;
using Engine.Loop;

namespace Engine.Services;

/// <summary>
/// Small typed values (integers, floats, texts) kept by key across runs, in one JSON file. Host
/// code never calls <see cref="Save"/>, so a store hung on a runtime saves by itself at the end of
/// the first frame <see cref="SettleSeconds"/> after the last change (or <see cref="MaxDelaySeconds"/>
/// after the first unsaved one, when changes never stop) and when the application quits. Saves are
/// atomic (<see cref="AtomicFile"/>). Safe to use from any thread.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    public const double SettleSeconds = 0.5;

    public const double MaxDelaySeconds = 2.0;

    private readonly object _gate = new();
    private readonly object _saveGate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private IClock? _clock;
    private bool _loaded;
    private bool _dirty;
    private double _firstChange;
    private double _lastChange;

    /// <summary>A store over the given file, read on first use.</summary>
    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
    }

    public string FilePath { get; }

    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            if (_values.Remove(key))
            {
                MarkChanged();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            EnsureLoaded();
            if (_values.Count > 0)
            {
                _values.Clear();
                MarkChanged();
            }
        }
    }

    /// <summary>Writes unsaved changes to disk now.</summary>
    public void Save()
    {
        lock (_saveGate)
        {
            byte[] contents;
            lock (_gate)
            {
                if (!_dirty)
                {
                    return;
                }

                contents = PreferenceFile.Write(_values);
                _dirty = false;
            }

            try
            {
                AtomicFile.WriteAllBytes(FilePath, contents);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate)
                {
                    MarkChanged();
                }

                throw;
            }
        }
    }

    /// <summary>Saves by itself on the runtime's frames and at quit.</summary>
    internal void SaveAutomatically(Runtime runtime)
    {
        _clock = runtime.Clock;
        runtime.Loop.AddSystem(FramePhase.EndOfFrame, SaveWhenSettled);
        runtime.Application.Quitting += SaveLogged;
    }

    /// <summary>Saves what is left (the runtime is shutting down).</summary>
    internal void SaveLogged()
    {
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be saved to '{FilePath}': {e.Message}");
        }
    }

    private void SaveWhenSettled()
    {
        double now;
        lock (_gate)
        {
            if (!_dirty)
            {
                return;
            }

            now = _clock!.Now;
            if (now - _lastChange < SettleSeconds && now - _firstChange < MaxDelaySeconds)
            {
                return;
            }
        }

        SaveLogged();
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            return _values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            if (_values.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }

            _values[key] = value;
            MarkChanged();
        }
    }

    private void MarkChanged()
    {
        var now = _clock?.Now ?? 0;
        if (!_dirty)
        {
            _firstChange = now;
        }

        _dirty = true;
        _lastChange = now;
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            PreferenceFile.Read(File.ReadAllBytes(FilePath), _values);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            Log.Warning($"Preferences in '{FilePath}' could not be read and start empty: {e.Message}");
        }
    }
}
