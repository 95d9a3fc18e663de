namespace Host.Net;

/// <summary>
/// Splits a byte stream into frame bodies, at most one per step and without ever blocking: a step
/// takes only what has already arrived. The buffers are fixed at construction and reused, so a step
/// allocates nothing. A declared length stays stored while its body is awaited.
/// </summary>
public sealed class FrameReceiver
{
    private readonly byte[] _lengthField = new byte[FrameCodec.LengthFieldSize];

    /// <summary>Receives one frame body; its first <see cref="BodyLength"/> bytes are valid after <see cref="ReceiveResult.Frame"/>.</summary>
    public byte[] Buffer { get; } = new byte[FrameCodec.MaxBodyLength];

    /// <summary>The declared length of the body being awaited; 0 when a length field comes next.</summary>
    public int CurrentPackageLength { get; private set; }

    /// <summary>The length the last frame declared.</summary>
    public int DeclaredLength { get; private set; }

    /// <summary>Bytes of the last body actually received; below <see cref="DeclaredLength"/> on a short receive.</summary>
    public int BodyLength { get; private set; }

    public ReadOnlySpan<byte> Body => Buffer.AsSpan(0, BodyLength);

    /// <summary>Forgets an awaited body, for a new stream.</summary>
    public void Reset()
    {
        CurrentPackageLength = 0;
        DeclaredLength = 0;
        BodyLength = 0;
    }

    /// <exception cref="FrameLengthException">The declared length is negative or above <see cref="FrameCodec.MaxBodyLength"/>.</exception>
    /// <exception cref="IOException">The source gave fewer length bytes than it had announced.</exception>
    public ReceiveResult Step(IByteSource source)
    {
        var available = source.Available;
        if (available == 0)
        {
            return ReceiveResult.NoData;
        }

        // Checked whether a length or a body is awaited, so a body under 4 bytes waits for more data.
        if (available < FrameCodec.LengthFieldSize)
        {
            return ReceiveResult.TooFewBytes;
        }

        if (CurrentPackageLength == 0)
        {
            if (source.Receive(_lengthField) != FrameCodec.LengthFieldSize)
            {
                throw new IOException("The length field arrived short.");
            }

            available -= FrameCodec.LengthFieldSize;
            var length = FrameCodec.ReadLength(_lengthField);
            DeclaredLength = length;
            if (!FrameCodec.IsReceivableLength(length))
            {
                throw new FrameLengthException(length);
            }

            if (length == 0)
            {
                BodyLength = 0;
                return ReceiveResult.EmptyFrame;
            }

            CurrentPackageLength = length;
        }

        if (available < CurrentPackageLength)
        {
            return ReceiveResult.AwaitingBody;
        }

        var declared = CurrentPackageLength;
        CurrentPackageLength = 0;
        DeclaredLength = declared;
        BodyLength = source.Receive(Buffer.AsSpan(0, declared));
        return BodyLength < 1 ? ReceiveResult.NoData : ReceiveResult.Frame;
    }
}
