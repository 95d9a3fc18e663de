namespace Bench.Client;

/// <summary>One frame of the real client: its wall time, what it allocated, and whether it sent or received a network message.</summary>
internal readonly record struct FrameSample(double Milliseconds, long Bytes, bool HandledMessage, bool Paced);
