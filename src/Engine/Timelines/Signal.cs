namespace Engine.Timelines;

/// <summary>What a signal marker stands for, by name ("beat", "door-opens"); listeners react to the name.</summary>
public sealed class Signal
{
    public Signal(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public override string ToString() => Name;
}
