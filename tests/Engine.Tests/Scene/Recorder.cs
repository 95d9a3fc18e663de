/*
 * Each lifecycle hook appends "name.hook" to one static list, so the order of hooks across several
 * objects can be read as a single sequence.
 */
using Engine.Scene;

namespace Engine.Tests.Scene;

/// <summary>A component that writes every hook it receives, labelled by its object's name, into one journal.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Static and never cleared in this class, so entries from earlier use stay until a caller
    /// empties it.
    /// </summary>
    public static readonly List<string> Journal = [];
    public Action<Recorder>? DuringUpdate;

    protected override void OnCreate() => Write("create");

    protected override void OnEnable() => Write("enable");

    protected override void OnStart() => Write("start");

    protected override void OnUpdate()
    {
        Write("update");
        // Runs after the update entry is written, so whatever the callback triggers is journalled
        // behind it.
        DuringUpdate?.Invoke(this);
    }

    protected override void OnLateUpdate() => Write("late");

    protected override void OnFixedUpdate() => Write("fixed");

    protected override void OnDisable() => Write("disable");

    protected override void OnDestroy() => Write("destroy");

    private void Write(string hook) => Journal.Add($"{SceneObject.Name}.{hook}");
}
