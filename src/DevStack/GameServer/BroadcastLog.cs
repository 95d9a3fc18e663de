namespace DevStack.GameServer;

/// <summary>
/// The broadcasts of one server in order, in a ring of fixed size. A broadcast is appended once and
/// each session sends on from its own position, so broadcasting costs the same whatever the number
/// of players; a session that falls a whole ring behind has lost messages and is dropped.
/// </summary>
internal sealed class BroadcastLog(int capacity)
{
    private readonly BroadcastEntry?[] _ring = new BroadcastEntry?[capacity];
    private readonly Lock _appending = new();
    private long _head;

    public int Capacity => capacity;

    /// <summary>The sequence number the next broadcast gets.</summary>
    public long Head => Volatile.Read(ref _head);

    public void Append(byte[] defaultKeyFrame, byte[] serverKeyFrame)
    {
        lock (_appending)
        {
            var sequence = _head;
            Volatile.Write(ref _ring[sequence % capacity], new BroadcastEntry(sequence, defaultKeyFrame, serverKeyFrame));
            Volatile.Write(ref _head, sequence + 1);
        }
    }

    /// <summary>The broadcast of a sequence number below <see cref="Head"/>; none once the ring has moved past it.</summary>
    public BroadcastEntry? Find(long sequence)
    {
        var entry = Volatile.Read(ref _ring[sequence % capacity]);
        return entry?.Sequence == sequence ? entry : null;
    }
}
