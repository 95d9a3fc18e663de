namespace DevStack.Publisher.Compliance;

/// <summary>Whether play may go on now, with the day's permitted and remaining seconds (null: unlimited).</summary>
internal sealed record PlayTimeDecision(bool Allowed, long? TotalSeconds, long? RemainingSeconds);
