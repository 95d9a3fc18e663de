namespace Platform.Desktop.Dialogs;

/// <summary>How a payment ended: the status to report, the message, and the service's order id ("" when no order was made).</summary>
public sealed record PaymentOutcome(string Status, string Message, string OrderId);
