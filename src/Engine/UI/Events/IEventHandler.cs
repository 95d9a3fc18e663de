namespace Engine.UI;

/// <summary>Marks the components that take UI events; the event system finds handlers by these interfaces.</summary>
public interface IEventHandler
{
}
