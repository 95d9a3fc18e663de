namespace Engine.Scene;

/// <summary>Marks a component type that needs a rect transform; adding one turns the object's transform into one.</summary>
public interface IRequiresRectTransform
{
}
