namespace Platform.Desktop.Publisher;

/// <summary>
/// An order: the service's id, the game's id, the amount in currency units and its state
/// ("pending", "paid", "cancelled" or "undetermined"); times in Unix milliseconds.
/// </summary>
public sealed record OrderInfo(string OrderId, string GameOrderId, string ProductId, decimal Amount, string State, long CreatedAt, long UpdatedAt);
