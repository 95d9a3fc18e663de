namespace DevStack.Publisher.Orders;

/// <summary>Where a payment stands. Paid and cancelled are final; an undetermined one may still settle either way.</summary>
internal enum OrderState
{
    Pending,
    Paid,
    Cancelled,
    Undetermined,
}
