namespace LoadTest;

/// <summary>What a load run counted: every chat broadcast should reach every connected client.</summary>
public sealed record LoadReport(int Clients, long Sent, long Received, long Expected, TimeSpan Duration)
{
    public long Lost => Expected - Received;

    public override string ToString() =>
        $"clients {Clients}, chat for {Duration.TotalSeconds:0.#} s: messages sent {Sent}, received {Received} of {Expected} expected, lost {Lost} (target: none lost)";
}
