namespace Host.Net;

/// <summary>
/// An in-memory <see cref="IByteSource"/>: bytes are appended as if they arrived from a peer and are
/// taken in order. Lets the receive path run without a socket (replays, fuzzing, measurements).
/// </summary>
public sealed class BufferByteSource : IByteSource
{
    private byte[] _data = [];
    private int _read;
    private int _written;

    public int Available => _written - _read;

    /// <summary>Makes more bytes available, after those not yet taken.</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (_written + bytes.Length > _data.Length)
        {
            var pending = Available;
            var grown = pending + bytes.Length > _data.Length ? new byte[Math.Max(_data.Length * 2, pending + bytes.Length)] : _data;
            _data.AsSpan(_read, pending).CopyTo(grown);
            _data = grown;
            _read = 0;
            _written = pending;
        }

        bytes.CopyTo(_data.AsSpan(_written));
        _written += bytes.Length;
    }

    public int Receive(Span<byte> destination)
    {
        var count = Math.Min(destination.Length, Available);
        _data.AsSpan(_read, count).CopyTo(destination);
        _read += count;
        return count;
    }
}
