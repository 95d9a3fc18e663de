namespace Engine.UI;

/// <summary>What a persistent listener passes to its method.</summary>
public enum ListenerArgument
{
    /// <summary>The event's own argument, when the method takes one of that type; else nothing.</summary>
    EventValue,

    /// <summary>No argument.</summary>
    None,
    String,
    Float,
    Int,
    Bool,

    /// <summary>An object reference (a scene object, component or asset).</summary>
    Object,
}
