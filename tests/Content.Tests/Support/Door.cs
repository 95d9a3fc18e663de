using Engine.Scene;

namespace Content.Tests.Support;

/// <summary>What an animation clip drives and calls: a float member and event methods with each kind of argument.</summary>
public sealed class Door : Component
{
    public float Alpha;

    public List<string> Calls { get; } = [];

    public void Knock() => Calls.Add("Knock");

    public void Opened(string side) => Calls.Add($"Opened {side}");

    public void Creak(float loudness) => Calls.Add($"Creak {loudness}");

    public void Count(int times) => Calls.Add($"Count {times}");
}
