namespace Engine.Content.Assets;

/// <summary>A compute shader's source, carried so content that names it loads; nothing runs it on the desktop.</summary>
public sealed class ComputeShaderAsset
{
    public ComputeShaderAsset(string name, string source)
    {
        Name = name;
        Source = source;
    }

    public string Name { get; }

    public string Source { get; }
}
