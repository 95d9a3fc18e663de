/*
 * Suspended routines sit in three lists, one for each place FrameLoop resumes them: the frame pass
 * after the per-frame hooks, each fixed step, and the end of the frame. Start steps a routine at
 * once through Advance, which drives its innermost iterator until it yields something to wait on;
 * Park then records that wait and files the routine in the matching list. Run later takes a list
 * and hands the routines that are ready back to Advance. Timed waits are measured against the
 * shared TimeState, which the loop moves on before these passes.
 */
using System.Collections;
using Engine.Scene;
using Engine.Services;

namespace Engine.Loop;

/// <summary>
/// Resumes routines at the point of the frame their last yield asked for: null for the next frame,
/// <see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedStep"/>, any <see cref="IRoutineWait"/> (conditions, operations, other
/// routines), a <see cref="System.Threading.Tasks.Task"/>, or a nested iterator run in place.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly TimeState _time;
    /// <summary>
    /// Each list has a spare that is empty between passes; Run swaps the two, so refiling waiting
    /// routines needs no new list per pass.
    /// </summary>
    private List<Routine> _frame = [];
    private List<Routine> _frameNext = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endOfFrameNext = [];
    private List<Routine> _fixed = [];
    private List<Routine> _fixedNext = [];

    internal RoutineScheduler(TimeState time)
    {
        _time = time;
    }

    /// <summary>
    /// A stopped routine is still counted until the next pass over its list drops it.
    /// </summary>
    public int Count => _frame.Count + _endOfFrame.Count + _fixed.Count;

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner);
        if (owner is not null)
        {
            // Must come before the first step: a body that ends without yielding reaches Finish
            // inside Advance, which takes the count back down.
            owner.RoutineCount++;
        }

        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        StopOwned(_frame, owner);
        StopOwned(_endOfFrame, owner);
        StopOwned(_fixed, owner);
    }

    internal void RunFrame() => Run(ref _frame, ref _frameNext, forPhase: null);

    internal void RunEndOfFrame() => Run(ref _endOfFrame, ref _endOfFrameNext, forPhase: Routine.WaitKind.EndOfFrame);

    internal void RunFixedStep() => Run(ref _fixed, ref _fixedNext, forPhase: Routine.WaitKind.FixedStep);

    private void Run(ref List<Routine> current, ref List<Routine> spare, Routine.WaitKind? forPhase)
    {
        if (current.Count == 0)
        {
            return;
        }

        // Routines that yield during this pass land in the lists again through Advance; swapping
        // first keeps each one to at most one resumption per pass.
        var list = current;
        (current, spare) = (spare, list);
        foreach (var routine in list)
        {
            if (routine.IsDone)
            {
                continue;
            }

            // Only the frame list mixes kinds of wait, so only it is tested; for the other two,
            // the pass being run is itself the condition.
            if (forPhase is null && !IsReady(routine))
            {
                current.Add(routine);
                continue;
            }

            Advance(routine);
        }

        // This is the spare now; clearing it also drops the finished routines skipped above.
        list.Clear();
    }

    /// <summary>
    /// A task that failed or was cancelled also reads as completed, so its routine resumes then
    /// too.
    /// </summary>
    private bool IsReady(Routine r) => r.Wait switch
    {
        Routine.WaitKind.NextFrame => true,
        Routine.WaitKind.ScaledTime => _time.Time >= r.WakeAt,
        Routine.WaitKind.RealTime => _time.RealtimeSinceStartup >= r.WakeAt,
        Routine.WaitKind.Custom => !r.Custom!.KeepWaiting,
        Routine.WaitKind.Task => r.Task!.IsCompleted,
        _ => true,
    };

    private void Advance(Routine routine)
    {
        while (!routine.IsDone)
        {
            var top = routine.Frames.Peek();
            bool moved;
            routine.IsStepping = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, routine.Owner is null ? "in a routine" : $"in a routine of '{routine.Owner.Name}'");
                // IsStepping is still set here, so Finish leaves the iterators alone and the
                // finally block disposes them.
                routine.Finish();
                return;
            }
            finally
            {
                routine.IsStepping = false;
                if (routine.IsDone)
                {
                    routine.ReleaseFrames();
                }
            }

            if (!moved)
            {
                routine.Frames.Pop();
                // When a nested iterator ends, the one below it continues in this same call; the
                // routine is done only when the outermost ends.
                if (routine.Frames.Count == 0)
                {
                    routine.Finish();
                    return;
                }

                continue;
            }

            // Tested before Park, so a yielded value that is an iterator is stepped at once
            // instead of waited on.
            if (top.Current is IEnumerator nested)
            {
                routine.Frames.Push(nested);
                continue;
            }

            Park(routine, top.Current);
            return;
        }
    }

    private void Park(Routine routine, object? yielded)
    {
        routine.Custom = null;
        routine.Task = null;
        switch (yielded)
        {
            case null:
                routine.Wait = Routine.WaitKind.NextFrame;
                _frame.Add(routine);
                break;
            case WaitForSeconds w:
                routine.Wait = Routine.WaitKind.ScaledTime;
                // Yielding 2 seconds at Time 10 gives 12; the first frame pass with Time at 12 or
                // more resumes it. With TimeScale 0 it stays parked.
                routine.WakeAt = _time.Time + w.Seconds;
                _frame.Add(routine);
                break;
            case WaitForRealSeconds w:
                routine.Wait = Routine.WaitKind.RealTime;
                routine.WakeAt = _time.RealtimeSinceStartup + w.Seconds;
                _frame.Add(routine);
                break;
            case WaitForEndOfFrame:
                routine.Wait = Routine.WaitKind.EndOfFrame;
                _endOfFrame.Add(routine);
                break;
            case WaitForFixedStep:
                routine.Wait = Routine.WaitKind.FixedStep;
                // If a frame runs two fixed steps, a routine parked here in the first resumes in
                // the second.
                _fixed.Add(routine);
                break;
            case IRoutineWait wait:
                routine.Wait = Routine.WaitKind.Custom;
                routine.Custom = wait;
                _frame.Add(routine);
                break;
            case Task task:
                routine.Wait = Routine.WaitKind.Task;
                routine.Task = task;
                _frame.Add(routine);
                break;
            default:
                // Anything else (a number, say) waits one frame.
                routine.Wait = Routine.WaitKind.NextFrame;
                _frame.Add(routine);
                break;
        }
    }

    private static void StopOwned(List<Routine> list, Component owner)
    {
        foreach (var r in list)
        {
            if (r.Owner == owner)
            {
                // Finish only marks the routine and releases what it holds; the entry stays listed
                // until a pass skips it.
                r.Finish();
            }
        }
    }
}
