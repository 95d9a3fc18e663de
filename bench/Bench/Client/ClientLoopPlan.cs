namespace Bench.Client;

/// <summary>How long the client settles in the lobby, then runs paced, then unpaced.</summary>
internal sealed record ClientLoopPlan(TimeSpan Settle, TimeSpan Paced, TimeSpan Unpaced);
