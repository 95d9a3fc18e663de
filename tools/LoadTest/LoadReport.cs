namespace LoadTest;

/// <summary>What a load run counted: every chat broadcast should reach every connected client, soon.</summary>
public sealed record LoadReport(int Clients, long Sent, long Received, long Expected, TimeSpan Duration, EchoLatency Echo)
{
    public long Lost => Expected - Received;

    public override string ToString() =>
        $"clients {Clients}, chat for {Duration.TotalSeconds:0.#} s: messages sent {Sent}, received {Received} of {Expected} expected, lost {Lost} (target: none lost){Environment.NewLine}{Echo}";
}
