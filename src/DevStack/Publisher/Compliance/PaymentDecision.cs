namespace DevStack.Publisher.Compliance;

/// <summary>The verdict on one payment, with the limits that applied (cents; null: unlimited).</summary>
internal sealed record PaymentDecision(PaymentVerdict Verdict, AgeBand Band, long SpentThisMonthCents);
