/*
 * Holds an order as an immutable value and decides which state changes OrderStore.Settle may
 * write.
 */
namespace DevStack.Publisher.Orders;

/// <summary>One payment: the service's order id next to the game's own.</summary>
internal sealed record Order(
    string OrderId,
    long AccountId,
    string GameOrderId,
    string ProductId,
    long AmountCents,
    OrderState State,
    DateTimeOffset CreatedAt,
    DateTimeOffset UpdatedAt)
{
    /// <summary>
    /// Repeating a state succeeds, so Paid to Paid is true while Paid to Cancelled is false.
    /// </summary>
    public bool CanBecome(OrderState target) => (State, target) switch
    {
        _ when State == target => true,
        (OrderState.Pending, _) => true,
        (OrderState.Undetermined, OrderState.Paid or OrderState.Cancelled) => true,
        _ => false,
    };
}
