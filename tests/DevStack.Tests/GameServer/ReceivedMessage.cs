/*
 * Holds one message as the test client received it, with the key index it came under; each Reader
 * call starts again at the payload's first byte, so consecutive fields must be read through one
 * reader.
 */
namespace DevStack.Tests.GameServer;

internal sealed record ReceivedMessage(ushort ModuleId, ushort FunctionId, byte KeyIndex, byte[] Payload)
{
    public BinaryReader Reader() => new(new MemoryStream(Payload));
}
