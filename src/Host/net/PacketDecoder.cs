using Engine.Services;

namespace Host.Net;

/// <summary>Turns a received frame body into its ids and decrypted payload with the process-wide packet cipher.</summary>
public static class PacketDecoder
{
    /// <summary>
    /// Decodes one body; on the main connection the key index is checked first, and a frame with an
    /// unknown index is logged and dropped (false). The payload is the only allocation.
    /// </summary>
    /// <exception cref="InvalidDataException">The body is shorter than its header.</exception>
    public static bool TryDecode(ReadOnlySpan<byte> body, bool isMain, out ushort moduleId, out ushort functionId, out byte[] payload)
    {
        if (!FrameCodec.TryReadHeader(body, isMain, out var header))
        {
            throw new InvalidDataException($"A frame body of {body.Length} bytes is shorter than its header.");
        }

        moduleId = header.ModuleId;
        functionId = header.FunctionId;
        if (!Utils.IsAvailable(header.KeyIndex))
        {
            Log.Error(string.Format("非法加密索引{0}", header.KeyIndex));
            payload = [];
            return false;
        }

        payload = Utils.DecryptPayload(header.Payload(body), header.KeyIndex);
        return true;
    }
}
