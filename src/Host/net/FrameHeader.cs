namespace Host.Net;

/// <summary>The fields of a frame body before its payload; the payload starts at <see cref="PayloadOffset"/>.</summary>
public readonly record struct FrameHeader(byte KeyIndex, ushort ModuleId, ushort FunctionId, int PayloadOffset)
{
    public ReadOnlySpan<byte> Payload(ReadOnlySpan<byte> body) => body[PayloadOffset..];
}
