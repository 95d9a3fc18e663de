namespace Platform.Desktop.Publisher;

/// <summary>A product in the asked locale; the price as "6.00" and formatted as "¥6.00".</summary>
public sealed record ProductInfo(string ProductId, string Title, string Desc, string Price, string FormatPrice, string CurrencyCode);
