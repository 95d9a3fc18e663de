using Engine.Scene;

namespace Content.Tests.Support;

/// <summary>A persistent listener: target, component type, method and argument.</summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? Target;
    public string TypeName = string.Empty;
    public string MethodName = string.Empty;
    public CallArgument Argument = new();
}
