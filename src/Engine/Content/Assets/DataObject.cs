namespace Engine.Content.Assets;

/// <summary>
/// Base of the game's own data types that content can hold as assets of type <c>object</c>: the
/// asset names a subclass and gives its saved fields, which load like a prefab component's
/// (references to other assets included). Only subclasses can be named, so content cannot make
/// arbitrary types.
/// </summary>
public abstract class DataObject
{
    /// <summary>The asset's name; set by the loader.</summary>
    public string Name { get; set; } = string.Empty;
}
