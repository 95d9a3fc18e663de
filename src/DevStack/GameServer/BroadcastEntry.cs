namespace DevStack.GameServer;

/// <summary>One broadcast message, framed once under each key a client may use.</summary>
internal sealed class BroadcastEntry(long sequence, byte[] defaultKeyFrame, byte[] serverKeyFrame)
{
    public long Sequence { get; } = sequence;

    /// <summary>The frame for a client whose frames carry <paramref name="keyIndex"/>: 0 for the default key, otherwise the server key.</summary>
    public byte[] For(byte keyIndex) => keyIndex == 0 ? defaultKeyFrame : serverKeyFrame;
}
