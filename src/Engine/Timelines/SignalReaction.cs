using Engine.UI;

namespace Engine.Timelines;

/// <summary>What a <see cref="SignalListener"/> does when it hears one signal.</summary>
[Serializable]
public sealed class SignalReaction
{
    public string Signal = string.Empty;
    public UIEvent Response = new();
}
