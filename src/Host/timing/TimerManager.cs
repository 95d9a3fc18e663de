/*
 * Gives other code one shared Timer through a scene component. OnCreate publishes the component as
 * Instance, callers add, delete or replace tasks through methods that pass straight to myTimer,
 * and OnUpdate runs the checks that fire them.
 */
using Engine.Scene;

namespace Host.Timing;

/// <summary>The boot scene's timer: one <see cref="Timer"/>, driven once per frame, frame tasks first.</summary>
public sealed class TimerManager : Component
{
    public static string obj = "lock";

    /// <summary>
    /// Null until a TimerManager has been created; creating another one replaces it.
    /// </summary>
    public static TimerManager? Instance { get; private set; }

    public Timer myTimer { get; } = new();

    public int AddTimeTask(Action callBack, float delay, ETimeUnit timeUnit = ETimeUnit.Millisecond, int count = 1, string name = "") =>
        myTimer.AddTimeTask(callBack, delay, timeUnit, count, name);

    public bool DelTimeTask(int id) => myTimer.DelTimeTask(id);

    public bool DelTimeTaskByName(string name) => myTimer.DelTimeTaskByName(name);

    public bool ReplaceTimeTask(int id, Action callBack, float delay, ETimeUnit timeUnit = ETimeUnit.Millisecond, int count = 1) =>
        myTimer.ReplaceTimeTask(id, callBack, delay, timeUnit, count);

    public int AddFrameTask(Action callBack, int delay, int count = 1, string name = "") => myTimer.AddFrameTask(callBack, delay, count, name);

    public bool DelFrameTask(int id) => myTimer.DelFrameTask(id);

    public bool DelFrameTaskByName(string name) => myTimer.DelFrameTaskByName(name);

    public bool ReplaceFrameTask(int id, Action callBack, int delay, int count = 1) => myTimer.ReplaceFrameTask(id, callBack, delay, count);

    protected override void OnCreate() => Instance = this;

    /// <summary>
    /// Makes the same two checks as Timer.Update, so myTimer.Update must not be called as well: the
    /// frame count would rise by 2 per frame and halve the frame delays.
    /// </summary>
    protected override void OnUpdate()
    {
        myTimer.CheckFrameTask();
        myTimer.CheckTimeTask();
    }
}
