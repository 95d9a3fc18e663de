namespace Engine.UI;

/// <summary>A handler that takes only some of the events its interfaces name.</summary>
public interface IEventFilter
{
    bool Wants(EventKind kind);
}
