/*
 * Builds the catalogue that PublisherOptions uses by default and PublisherStores writes at start.
 */
namespace DevStack.Publisher.Products;

/// <summary>The sample game's store.</summary>
public static class SampleProducts
{
    public static IReadOnlyList<ProductDefinition> All { get; } =
    [
        Gems("gems_60", 60, 6m),
        Gems("gems_300", 300, 30m),
        Gems("gems_680", 680, 68m),
        Gems("gems_1280", 1280, 128m),
        new("monthly_card", "Monthly card", 30m)
        {
            Description = "Gems every day for 30 days",
            LocalizedNames = new Dictionary<string, string> { ["zh"] = "月卡", ["en"] = "Monthly card" },
        },
    ];

    /// <summary>
    /// The price is in currency units, so 6m is stored as 600 cents. Names are keyed by bare
    /// language, which ProductStore.Query falls back to when asked for "zh-CN".
    /// </summary>
    private static ProductDefinition Gems(string id, int count, decimal price) => new(id, $"{count} gems", price)
    {
        Description = $"{count} gems",
        LocalizedNames = new Dictionary<string, string> { ["zh"] = $"{count}钻石", ["en"] = $"{count} gems" },
    };
}
