using System.Buffers;
using Host.Net;

namespace DevStack.GameServer;

/// <summary>
/// Takes whole frame bodies off the front of bytes received so far, as a pipe reader holds them:
/// a body is only sliced once all of it has arrived, and nothing is allocated for it.
/// </summary>
public static class FrameSlicer
{
    /// <summary>Slices the next body when its length field and all its bytes are there; an empty frame gives an empty body.</summary>
    /// <exception cref="FrameLengthException">The declared length is negative or above <see cref="FrameCodec.MaxBodyLength"/>.</exception>
    public static bool TryTake(ref ReadOnlySequence<byte> buffer, out ReadOnlySequence<byte> body)
    {
        body = default;
        if (buffer.Length < FrameCodec.LengthFieldSize)
        {
            return false;
        }

        Span<byte> lengthField = stackalloc byte[FrameCodec.LengthFieldSize];
        buffer.Slice(0, FrameCodec.LengthFieldSize).CopyTo(lengthField);
        var length = FrameCodec.ReadLength(lengthField);
        if (!FrameCodec.IsReceivableLength(length))
        {
            throw new FrameLengthException(length);
        }

        if (buffer.Length - FrameCodec.LengthFieldSize < length)
        {
            return false;
        }

        body = buffer.Slice(FrameCodec.LengthFieldSize, length);
        buffer = buffer.Slice(body.End);
        return true;
    }
}
