namespace DevStack.Publisher.Products;

/// <summary>A product as shown in one locale.</summary>
internal sealed record ProductListing(string Id, string Title, string Description, long PriceCents, string Currency);
