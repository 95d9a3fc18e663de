namespace Engine.UI;

/// <summary>An event kind and the listeners an event trigger calls for it.</summary>
[Serializable]
public sealed class EventTriggerEntry
{
    public EventKind Kind;

    public UIEvent<BaseEventData> Callback = new();
}
