namespace Engine.Content;

/// <summary>A content operation with a result (an asset, a list of assets, a size, a catalog).</summary>
public class ContentOperation<T> : ContentOperation
{
    private Action<ContentOperation<T>>? _completed;

    internal ContentOperation(string description)
        : base(description)
    {
    }

    /// <summary>The result once succeeded; the default value before and on failure.</summary>
    public T? Result { get; internal set; }

    public new event Action<ContentOperation<T>>? Completed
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

    protected override void RaiseCompleted()
    {
        _completed?.Invoke(this);
        _completed = null;
        base.RaiseCompleted();
    }
}
