/*
 * Calls the persistent listeners first and then the run-time ones, catching and logging what a
 * run-time listener throws so that the rest still run.
 */
using Engine.Services;

namespace Engine.UI;

/// <summary>A UI event with a value (a toggle's state, a slider's value, a scroll position).</summary>
[Serializable]
public sealed class UIEvent<T> : UIEventBase
{
    [NonSerialized]
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        // With no persistent listeners the call is skipped, so a value-type T is not boxed to
        // object.
        if (PersistentListeners.Count > 0)
        {
            InvokePersistent(value, typeof(T));
        }

        // The loop keeps the array it started with, whatever listeners add or remove meanwhile.
        foreach (var listener in _listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "in a UI event listener");
            }
        }
    }
}
