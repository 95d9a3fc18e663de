/*
 * Turns a write callback into a byte array, and a received array into a read-only reader, both in
 * BinaryWriter's little-endian layout.
 */
namespace DevStack.GameServer;

/// <summary>Builds message payloads with the little-endian value writer.</summary>
internal static class Payload
{
    public static byte[] Build(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
        {
            write(writer);
        }

        // The inner using has flushed and closed the writer by now; ToArray still works on a
        // closed MemoryStream.
        return stream.ToArray();
    }

    public static BinaryReader Reader(byte[] payload) => new(new MemoryStream(payload, writable: false));
}
