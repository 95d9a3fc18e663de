namespace Host.Net;

/// <summary>A declared frame length that cannot be received: negative, or larger than the receive buffer.</summary>
public sealed class FrameLengthException(int length)
    : IOException($"Frame length {length} is outside 0..{FrameCodec.MaxBodyLength}.")
{
    public int Length { get; } = length;
}
