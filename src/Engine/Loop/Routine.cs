using System.Collections;
using Engine.Scene;

namespace Engine.Loop;

/// <summary>A running routine: an iterator resumed across frames by what it yields.</summary>
public sealed class Routine : IRoutineWait
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal WaitKind Wait;
    internal double WakeAt;
    internal IRoutineWait? Custom;
    internal Task? Task;

    internal Routine(IEnumerator body, Component? owner)
    {
        Frames.Push(body);
        Owner = owner;
    }

    internal enum WaitKind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        EndOfFrame,
        FixedStep,
        Custom,
        Task,
    }

    public Component? Owner { get; }

    public bool IsDone { get; private set; }

    public bool KeepWaiting => !IsDone;

    public void Stop() => Finish();

    /// <summary>True while one of its iterators runs; a stop from inside waits until that step returns.</summary>
    internal bool IsStepping;

    /// <summary>Runs the iterators' finally blocks, so what a stopped routine holds (a request, a file) is released.</summary>
    internal void ReleaseFrames()
    {
        while (Frames.Count > 0)
        {
            if (Frames.Pop() is IDisposable disposable)
            {
                disposable.Dispose();
            }
        }
    }

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        if (!IsStepping)
        {
            ReleaseFrames();
        }

        Custom = null;
        Task = null;
        if (Owner is not null)
        {
            Owner.RoutineCount--;
        }
    }
}
