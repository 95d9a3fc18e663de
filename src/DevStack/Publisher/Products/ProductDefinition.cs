namespace DevStack.Publisher.Products;

/// <summary>A product the store sells: its price in <see cref="Currency"/> and its name per locale ("zh-CN", "en").</summary>
public sealed record ProductDefinition(string Id, string Name, decimal Price, string Currency = "CNY")
{
    public string Description { get; init; } = string.Empty;

    public IReadOnlyDictionary<string, string> LocalizedNames { get; init; } = new Dictionary<string, string>();
}
