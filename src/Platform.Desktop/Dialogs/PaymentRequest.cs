namespace Platform.Desktop.Dialogs;

/// <summary>What the game asks to be paid: its order id, the goods and the amount in currency units.</summary>
public sealed record PaymentRequest(string GameOrderId, string GoodsId, string GoodsName, decimal Amount);
