namespace Lua.Tests.Fixtures;

/// <summary>A generic listener list like a UI control's value event; bound closed, as its users declare it.</summary>
public sealed class Signal<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToList())
        {
            listener(value);
        }
    }
}
