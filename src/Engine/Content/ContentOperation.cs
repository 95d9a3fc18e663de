using Engine.Loop;

namespace Engine.Content;

/// <summary>
/// An asynchronous content operation. Routines yield it; callers can also poll <see cref="IsDone"/>
/// each frame, await <see cref="Task"/>, or listen to <see cref="Completed"/>, which runs on the
/// main thread (at once when the operation is already done when the listener is added: next frame).
/// </summary>
public class ContentOperation : IRoutineWait
{
    private Action<ContentOperation>? _completed;
    private readonly TaskCompletionSource _task = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile OperationStatus _status;

    internal ContentOperation(string description)
    {
        Description = description;
    }

    /// <summary>What is being done, for log lines and debugging ("load 'ui/root'").</summary>
    public string Description { get; }

    public OperationStatus Status => _status;

    public bool IsDone => _status != OperationStatus.Running;

    public bool Succeeded => _status == OperationStatus.Succeeded;

    /// <summary>Why the operation failed; null while running or after success.</summary>
    public string? Error { get; private set; }

    /// <summary>False once released: the assets it held may be gone.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Completes when the operation does, successful or not (it never faults).</summary>
    public Task Task => _task.Task;

    public virtual float PercentComplete => IsDone ? 1f : 0f;

    bool IRoutineWait.KeepWaiting => !IsDone;

    public event Action<ContentOperation>? Completed
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (IsDone)
            {
                Runtime.Current.MainThread.Post(() => value(this));
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    /// <summary>Gives back what the operation holds (loaded assets keep a reference until then).</summary>
    public void Release()
    {
        if (!IsValid)
        {
            return;
        }

        IsValid = false;
        var release = ReleaseAction;
        ReleaseAction = null;
        release?.Invoke();
    }

    public override string ToString() => $"{Description}: {Status}{(Error is null ? string.Empty : " (" + Error + ")")}";

    protected virtual void RaiseCompleted()
    {
        _completed?.Invoke(this);
        _completed = null;
    }

    /// <summary>Gives back what the content system lent this operation; run once, on release.</summary>
    internal Action? ReleaseAction { get; set; }

    /// <summary>Finishes the operation; called on the main thread.</summary>
    internal void Finish(string? error)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        _status = error is null ? OperationStatus.Succeeded : OperationStatus.Failed;
        try
        {
            RaiseCompleted();
        }
        finally
        {
            _task.TrySetResult();
        }
    }
}
