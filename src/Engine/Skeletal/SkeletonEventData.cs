namespace Engine.Skeletal;

/// <summary>An event a skeleton's animations can fire, with the values its keys take unless they give their own.</summary>
public sealed class SkeletonEventData
{
    internal SkeletonEventData(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Int { get; internal set; }

    public float Float { get; internal set; }

    public string String { get; internal set; } = string.Empty;

    public override string ToString() => Name;
}
