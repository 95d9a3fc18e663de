namespace LoadTest;

/// <summary>One decrypted message from the game server.</summary>
public sealed record GameMessage(ushort ModuleId, ushort FunctionId, byte[] Payload)
{
    public BinaryReader Reader() => new(new MemoryStream(Payload, writable: false));
}
