using Engine.Services;

namespace Host.Shell;

/// <summary>
/// The in-process named-event bus. Chains are immutable delegate values, so listeners added or
/// removed during a dispatch take effect from the next one, and a listener compares equal to any
/// other built from the same target and method.
/// </summary>
public sealed class EventDispatcher
{
    public const int MAX_STACK_DEEP = 8;

    private const string szErrorMessage = "DispatchEvent Error, Event:{0}, Error:{1}, {2}";

    private static readonly EventDispatcher GameWorldEventDispatcher = new();

    private readonly Dictionary<string, MyEventHandlerX> listeners = new(StringComparer.Ordinal);
    private int stackDeep;

    /// <summary>The process-wide bus that all host code uses.</summary>
    public static EventDispatcher GameWorld => GameWorldEventDispatcher;

    /// <summary>Dispatches active at this moment (0 outside any dispatch).</summary>
    public int StackDeep => stackDeep;

    public void AddEventListener(string eventName, MyEventHandlerX? listener)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (listener is null)
        {
            return;
        }

        listeners[eventName] = listeners.TryGetValue(eventName, out var chain)
            ? (MyEventHandlerX)Delegate.Combine(chain, listener)
            : listener;
    }

    public void RemoveEventListener(string eventName, MyEventHandlerX? listener)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (listener is null || !listeners.TryGetValue(eventName, out var chain))
        {
            return;
        }

        // Delegate.Remove drops the last occurrence equal by target and method.
        var rest = (MyEventHandlerX?)Delegate.Remove(chain, listener);
        if (rest is null)
        {
            listeners.Remove(eventName);
        }
        else
        {
            listeners[eventName] = rest;
        }
    }

    public void DispatchEvent(string eventName, params object?[] args)
    {
        stackDeep++;
        try
        {
            if (stackDeep > MAX_STACK_DEEP)
            {
                throw new InvalidOperationException("Event stack overflow");
            }

            if (listeners.TryGetValue(eventName, out var chain))
            {
                chain(args);
            }
        }
        catch (Exception e)
        {
            Log.Error(string.Format(szErrorMessage, eventName, e.Message, e.StackTrace));
        }
        finally
        {
            stackDeep--;
        }
    }

    public void Regist(string eventName, MyEventHandlerX? listener) => AddEventListener(eventName, listener);

    public void UnRegist(string eventName, MyEventHandlerX? listener) => RemoveEventListener(eventName, listener);

    public void ClearEvents(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        listeners.Remove(eventName);
    }

    /// <summary>Whether the name has any listener; a name is present only while its chain is non-empty.</summary>
    public bool HasListeners(string eventName) => listeners.ContainsKey(eventName);
}
