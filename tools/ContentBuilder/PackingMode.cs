namespace ContentBuilder;

public enum PackingMode
{
    /// <summary>All the group's assets in one bundle (or a few, by size).</summary>
    Together,

    /// <summary>One bundle per asset.</summary>
    Separately,
}
