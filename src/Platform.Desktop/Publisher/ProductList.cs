/*
 * Wraps the products that a catalogue query returns as its data.
 */
namespace Platform.Desktop.Publisher;

public sealed record ProductList(IReadOnlyList<ProductInfo> LocalProductInfos);
