using Engine.Scene;

namespace Content.Tests.Support;

/// <summary>An argument of a persistent listener, as UI events keep them.</summary>
[Serializable]
public sealed class CallArgument
{
    public int IntValue;
    public string StringValue = string.Empty;
    public EngineObject? ObjectValue;
}
