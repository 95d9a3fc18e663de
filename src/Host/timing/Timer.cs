/*
 * Keeps two parallel sets of tasks, one due by clock and one due by frame count, each split into a
 * running list and a waiting list. Adding puts a task in the waiting list, and the matching check
 * moves it to the running list before walking that list, so callbacks may add tasks during the
 * walk. Both kinds draw ids from one counter: tIDList holds those in use, and recycleIDList
 * gathers those of finished or deleted tasks until a check clears it. Both checks must be called
 * once per frame, since a frame delay counts calls of CheckFrameTask.
 */
using Engine.Loop;
using Engine.Services;

namespace Host.Timing;

/// <summary>
/// Delayed and repeating callbacks counted in real milliseconds or in frames. Tasks added during
/// a check wait until the next frame; deletions take effect at once. A repeating task that fell
/// behind runs once per frame until it has caught up, never twice in one frame.
/// </summary>
public sealed class Timer
{
    private const int LastIdBeforeWrap = 2147483646;

    private readonly List<TimeTask> timeTaskList = [];
    private readonly List<TimeTask> tempTimeTaskList = [];
    private readonly List<int> tIDList = [];
    private readonly List<int> recycleIDList = [];
    private readonly List<FrameTask> frameTaskList = [];
    private readonly List<FrameTask> tempFrameTaskList = [];
    private Action<string>? taskLog;
    private int tID;
    private int curFrame;

    public int TimeTaskCount => timeTaskList.Count + tempTimeTaskList.Count;

    public int FrameTaskCount => frameTaskList.Count + tempFrameTaskList.Count;

    /// <summary>
    /// Frame tasks go first, so a time task added by a frame callback joins its running list in the
    /// same update, while a frame task added by a time callback waits for the next one.
    /// </summary>
    public void Update()
    {
        CheckFrameTask();
        CheckTimeTask();
    }

    public void CheckTimeTask()
    {
        if (tempTimeTaskList.Count > 0)
        {
            timeTaskList.AddRange(tempTimeTaskList);
            tempTimeTaskList.Clear();
        }

        for (var i = 0; i < timeTaskList.Count; i++)
        {
            var task = timeTaskList[i];
            // The clock is read again for each task, so time spent in earlier callbacks can make a
            // later task due in the same walk.
            if (task.deskTime > GetNowUTCTime())
            {
                continue;
            }

            var callBack = task.callBack;
            var last = false;
            if (task.count == 0)
            {
                // Counts on from the due time, not from now, to keep the rhythm: with a delay of
                // 100, a task due at 1000 and checked at 1250 runs and becomes due at 1100, then
                // at 1200 and 1300 on the following checks.
                task.deskTime += task.delay;
            }
            else if (task.count == 1)
            {
                // Removed before the callback runs, so a callback that deletes its own id on the
                // last run gets false back. Stepping i back keeps the task that slides into this
                // slot from being skipped.
                timeTaskList.RemoveAt(i);
                i--;
                recycleIDList.Add(task.tID);
                last = true;
            }
            else
            {
                // A count of 3 comes through here twice, going to 2 and then 1, and the third run
                // takes the branch above.
                task.count--;
                task.deskTime += task.delay;
            }

            // An exception ends only this callback, and the walk goes on. The due time and count
            // have already moved, so the failed run is not repeated.
            try
            {
                callBack?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }

            if (last)
            {
                task.callBack = null;
            }
        }

        if (recycleIDList.Count > 0)
        {
            RecycleTIDList();
        }
    }

    public void CheckFrameTask()
    {
        // Moves on before waiting tasks join: a task added at frame 10 with a delay of 1 gets
        // deskFrame 11 and runs at the next check.
        curFrame++;
        if (tempFrameTaskList.Count > 0)
        {
            frameTaskList.AddRange(tempFrameTaskList);
            tempFrameTaskList.Clear();
        }

        for (var i = 0; i < frameTaskList.Count; i++)
        {
            var task = frameTaskList[i];
            if (curFrame < task.deskFrame)
            {
                continue;
            }

            var callBack = task.callBack;
            var last = false;
            if (task.count == 0)
            {
                task.deskFrame += task.delay;
            }
            else if (task.count == 1)
            {
                frameTaskList.RemoveAt(i);
                i--;
                recycleIDList.Add(task.tID);
                last = true;
            }
            else
            {
                task.count--;
                task.deskFrame += task.delay;
            }

            try
            {
                callBack?.Invoke();
            }
            catch (Exception e)
            {
                LogInfo(e.ToString());
            }

            if (last)
            {
                task.callBack = null;
            }
        }

        if (recycleIDList.Count > 0)
        {
            RecycleTIDList();
        }
    }

    /// <summary>
    /// The first run comes one whole period from now, and even a delay of 0 waits for the next
    /// check. A delay of 1.5 with Second gives a period of 1500.
    /// </summary>
    public int AddTimeTask(Action callBack, float delay, ETimeUnit timeUnit = ETimeUnit.Millisecond, int count = 1, string name = "")
    {
        var id = GetTID();
        double period = delay * (int)timeUnit;
        tempTimeTaskList.Add(new TimeTask(id, callBack, GetNowUTCTime() + period, period, count, name));
        tIDList.Add(id);
        return id;
    }

    /// <summary>
    /// Searches the waiting list only if the running list has no match. Returns false for an id in
    /// neither, such as that of a frame task or of a task past its last run.
    /// </summary>
    public bool DelTimeTask(int id)
    {
        var removed = RemoveFirst(timeTaskList, t => t.tID == id) ?? RemoveFirst(tempTimeTaskList, t => t.tID == id);
        return removed is not null && Free(removed.tID);
    }

    /// <summary>
    /// Deletes just the first match, running tasks before waiting ones; others of the same name
    /// stay.
    /// </summary>
    public bool DelTimeTaskByName(string name)
    {
        var removed = RemoveFirst(timeTaskList, t => t.name == name) ?? RemoveFirst(tempTimeTaskList, t => t.name == name);
        return removed is not null && Free(removed.tID);
    }

    /// <summary>
    /// Puts a new task in the old one's place under the same id, so tIDList needs no change, and
    /// counts the delay from now. The old name is not carried over.
    /// </summary>
    public bool ReplaceTimeTask(int id, Action callBack, float delay, ETimeUnit timeUnit = ETimeUnit.Millisecond, int count = 1)
    {
        double period = delay * (int)timeUnit;
        var task = new TimeTask(id, callBack, GetNowUTCTime() + period, period, count);
        var found = ReplaceFirst(timeTaskList, id, task, t => t.tID);
        found |= ReplaceFirst(tempTimeTaskList, id, task, t => t.tID);
        return found;
    }

    /// <summary>Adds a frame task; a delay of 0 runs the callback at once, and with a count of 1 keeps nothing and returns 0.</summary>
    public int AddFrameTask(Action callBack, int delay, int count = 1, string name = "")
    {
        var id = GetTID();
        if (delay == 0)
        {
            // Runs outside a try block, so an exception reaches the caller and no task is added.
            callBack();
            if (count == 1)
            {
                return 0;
            }

            // The run just made counts: a delay of 0 with a count of 3 leaves 2, and these run on
            // the next two checks.
            count--;
        }

        tempFrameTaskList.Add(new FrameTask(id, callBack, curFrame + delay, delay, count, name));
        tIDList.Add(id);
        return id;
    }

    public bool DelFrameTask(int id)
    {
        var removed = RemoveFirst(frameTaskList, t => t.tID == id) ?? RemoveFirst(tempFrameTaskList, t => t.tID == id);
        return removed is not null && Free(removed.tID);
    }

    public bool DelFrameTaskByName(string name)
    {
        var removed = RemoveFirst(frameTaskList, t => t.name == name) ?? RemoveFirst(tempFrameTaskList, t => t.name == name);
        return removed is not null && Free(removed.tID);
    }

    public bool ReplaceFrameTask(int id, Action callBack, int delay, int count = 1)
    {
        var task = new FrameTask(id, callBack, curFrame + delay, delay, count);
        var found = ReplaceFirst(frameTaskList, id, task, t => t.tID);
        found |= ReplaceFirst(tempFrameTaskList, id, task, t => t.tID);
        return found;
    }

    /// <summary>The next free id: ids count up and are reused only after the counter wraps.</summary>
    public int GetTID()
    {
        var candidate = tID == LastIdBeforeWrap ? 0 : tID + 1;
        // Matters after the wrap, when long-lived tasks may still hold low ids: with 0 and 1 in
        // use, the result is 2.
        while (tIDList.Contains(candidate))
        {
            candidate++;
        }

        // Only the counter moves here; the adding methods enter the id in tIDList once they keep a
        // task.
        tID = candidate;
        return candidate;
    }

    /// <summary>
    /// Ids of tasks that ran out leave tIDList here, whereas Free takes out those of deleted tasks
    /// at once.
    /// </summary>
    public void RecycleTIDList()
    {
        foreach (var id in recycleIDList)
        {
            tIDList.Remove(id);
        }

        recycleIDList.Clear();
    }

    /// <summary>
    /// With null, LogInfo drops its messages, including the exceptions of frame callbacks.
    /// </summary>
    public void SetLog(Action<string>? log) => taskLog = log;

    public void LogInfo(string info) => taskLog?.Invoke(info);

    /// <summary>Real time since start-up in milliseconds, computed in single precision as the game always has.</summary>
    public double GetNowUTCTime() => Time.RealtimeSinceStartup * 1000f;

    private bool Free(int id)
    {
        tIDList.Remove(id);
        recycleIDList.Add(id);
        return true;
    }

    /// <summary>
    /// Returns the removed item, or null without a match, which lets callers chain the two lists
    /// with ??.
    /// </summary>
    private static T? RemoveFirst<T>(List<T> list, Predicate<T> match)
        where T : class
    {
        var index = list.FindIndex(match);
        if (index < 0)
        {
            return null;
        }

        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    private static bool ReplaceFirst<T>(List<T> list, int id, T replacement, Func<T, int> idOf)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (idOf(list[i]) == id)
            {
                list[i] = replacement;
                return true;
            }
        }

        return false;
    }
}
