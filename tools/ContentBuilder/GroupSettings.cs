namespace ContentBuilder;

/// <summary>How one group is packed and shipped.</summary>
public sealed class GroupSettings
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Shipped in the application's streaming folder instead of on the content server.</summary>
    public bool BuiltIn { get; set; }

    /// <summary>Deflate the files (already compressed kinds such as PNG and OGG are stored as they are anyway).</summary>
    public bool Compress { get; set; } = true;

    public PackingMode Packing { get; set; } = PackingMode.Together;

    /// <summary>With <see cref="PackingMode.Together"/>, a new bundle starts once one would exceed this many bytes of assets (0: no limit).</summary>
    public long MaxBundleSize { get; set; }
}
