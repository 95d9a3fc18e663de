/*
 * Attaches script handlers to an object's EventTrigger component, with one new entry for each
 * added handler. Removal goes by event kind and not by handler, so it also drops entries of that
 * kind that other callers added. Adding and removing translate the scripts' enum through the same
 * mapping, which keeps their kinds in step.
 */
using Engine.Scene;
using Engine.UI;

namespace Host.ScriptComponents;

/// <summary>Event-trigger entries added and removed by kind.</summary>
public static partial class GameNimboProxy
{
    public static void AddTriggersListener(SceneObject obj, gEventTriggerType eventID, Action<BaseEventData> action)
    {
        var trigger = obj.GetComponent<EventTrigger>() ?? obj.AddComponent<EventTrigger>();
        var entry = new EventTriggerEntry { Kind = KindOf(eventID) };
        entry.Callback.AddListener(action);
        trigger.Entries.Add(entry);
    }

    public static void RemoveTriggersListener(SceneObject obj, gEventTriggerType eventID)
    {
        var entries = obj.GetComponent<EventTrigger>()?.Entries;
        // An object without a trigger returns here before the kind is mapped, so an unknown kind
        // throws only when a trigger exists.
        if (entries is null)
        {
            return;
        }

        var kind = KindOf(eventID);
        // Runs backwards because RemoveAt shifts later entries down: going forwards over two
        // adjacent matches, removing index 0 would move the second there and the loop would skip
        // it.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Kind == kind)
            {
                entries.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Empties the list but leaves the component on the object, ready for later additions.
    /// </summary>
    public static void RemoveAllTriggersListener(SceneObject obj) => obj.GetComponent<EventTrigger>()?.Entries.Clear();

    private static EventKind KindOf(gEventTriggerType type) => type switch
    {
        gEventTriggerType.PointerEnter => EventKind.PointerEnter,
        gEventTriggerType.PointerExit => EventKind.PointerExit,
        gEventTriggerType.PointerDown => EventKind.PointerDown,
        gEventTriggerType.PointerUp => EventKind.PointerUp,
        gEventTriggerType.PointerClick => EventKind.PointerClick,
        gEventTriggerType.Drag => EventKind.Drag,
        gEventTriggerType.Drop => EventKind.Drop,
        gEventTriggerType.Scroll => EventKind.Scroll,
        gEventTriggerType.UpdateSelected => EventKind.UpdateSelected,
        gEventTriggerType.Select => EventKind.Select,
        gEventTriggerType.Deselect => EventKind.Deselect,
        gEventTriggerType.Move => EventKind.Move,
        gEventTriggerType.InitializePotentialDrag => EventKind.InitializePotentialDrag,
        gEventTriggerType.BeginDrag => EventKind.BeginDrag,
        gEventTriggerType.EndDrag => EventKind.EndDrag,
        gEventTriggerType.Submit => EventKind.Submit,
        gEventTriggerType.Cancel => EventKind.Cancel,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not an event trigger kind."),
    };
}
