using System.Buffers.Binary;

namespace Host.Net;

/// <summary>
/// The game-server frame: a signed 32-bit big-endian length of what follows, then (on the main
/// connection only) a key-index byte, a big-endian module id and function id, and the encrypted payload.
/// </summary>
public static class FrameCodec
{
    /// <summary>Bytes of the length field.</summary>
    public const int LengthFieldSize = 4;

    /// <summary>The largest body a peer can receive, and the size of each fixed frame buffer.</summary>
    public const int MaxBodyLength = 0xA0000;

    /// <summary>Bytes between the length field and the payload.</summary>
    public static int HeaderSize(bool withKeyIndex) => withKeyIndex ? 5 : 4;

    public static int FrameSize(bool withKeyIndex, int payloadLength) => LengthFieldSize + HeaderSize(withKeyIndex) + payloadLength;

    public static int ReadLength(ReadOnlySpan<byte> lengthField) => BinaryPrimitives.ReadInt32BigEndian(lengthField);

    /// <summary>Whether a declared length can be received at all: negative or oversized lengths end the connection.</summary>
    public static bool IsReceivableLength(int length) => length is >= 0 and <= MaxBodyLength;

    /// <summary>Writes one whole frame at the start of <paramref name="destination"/> and returns its size.</summary>
    /// <exception cref="ArgumentException">The frame does not fit.</exception>
    public static int WriteFrame(Span<byte> destination, bool withKeyIndex, byte keyIndex, ushort moduleId, ushort functionId, ReadOnlySpan<byte> payload)
    {
        var payloadOffset = WriteHeader(destination, withKeyIndex, keyIndex, moduleId, functionId, payload.Length);
        payload.CopyTo(destination[payloadOffset..]);
        return payloadOffset + payload.Length;
    }

    /// <summary>
    /// Writes the length field and header of a frame whose payload of <paramref name="payloadLength"/>
    /// bytes the caller writes itself, and returns the payload's offset.
    /// </summary>
    /// <exception cref="ArgumentException">The frame does not fit.</exception>
    public static int WriteHeader(Span<byte> destination, bool withKeyIndex, byte keyIndex, ushort moduleId, ushort functionId, int payloadLength)
    {
        var size = FrameSize(withKeyIndex, payloadLength);
        if (size > destination.Length)
        {
            throw new ArgumentException($"A frame of {size} bytes does not fit in {destination.Length}.", nameof(destination));
        }

        BinaryPrimitives.WriteInt32BigEndian(destination, size - LengthFieldSize);
        var at = LengthFieldSize;
        if (withKeyIndex)
        {
            destination[at++] = keyIndex;
        }

        BinaryPrimitives.WriteUInt16BigEndian(destination[at..], moduleId);
        BinaryPrimitives.WriteUInt16BigEndian(destination[(at + 2)..], functionId);
        return at + 4;
    }

    /// <summary>Reads the header of one frame body (the bytes after the length field).</summary>
    /// <returns>False when the body is shorter than its header.</returns>
    public static bool TryReadHeader(ReadOnlySpan<byte> body, bool withKeyIndex, out FrameHeader header)
    {
        var size = HeaderSize(withKeyIndex);
        if (body.Length < size)
        {
            header = default;
            return false;
        }

        var at = withKeyIndex ? 1 : 0;
        header = new FrameHeader(
            withKeyIndex ? body[0] : (byte)0,
            BinaryPrimitives.ReadUInt16BigEndian(body[at..]),
            BinaryPrimitives.ReadUInt16BigEndian(body[(at + 2)..]),
            size);
        return true;
    }
}
