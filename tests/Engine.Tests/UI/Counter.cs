using Engine.Scene;

namespace Engine.Tests.UI;

/// <summary>A target for persistent listeners: records what its methods were called with.</summary>
public sealed class Counter : Component
{
    public int Total;
    public float LastValue;
    public string LastText = string.Empty;

    public void Add(int amount) => Total += amount;

    public void Increment() => Total++;

    public void SetValue(float value) => LastValue = value;

    public void Say(string text) => LastText = text;
}
