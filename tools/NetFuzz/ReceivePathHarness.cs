using Host.Net;

namespace NetFuzz;

/// <summary>
/// Runs one input through the client's receive path as a stream of arrivals: the frame step, the key
/// check and the decryption. The first byte picks the connection kind, whether a server key is
/// installed and how the rest is cut into arrivals; the rest is what the peer sent.
/// Errors the receive path is meant to raise end the run; anything else escapes as a finding.
/// </summary>
internal static class ReceivePathHarness
{
    private const string ServerKey = "fuzz-server-key!";

    // The serial form of the default key's decryption, to check the fast path against.
    private static readonly Cfb8Cipher Serial = Cfb8Cipher.FromKeyText(NetSettings.DefaultKey);

    public static void Run(ReadOnlySpan<byte> input)
    {
        if (input.Length == 0)
        {
            return;
        }

        var mode = input[0];
        var isMain = (mode & 1) != 0;
        Utils.SetServerCode((mode & 2) != 0 ? (byte)(mode >> 4) : (byte)0, ServerKey);
        var chunk = 1 + ((mode >> 2) & 3) * 7;
        var stream = input[1..];
        var source = new BufferByteSource();
        var receiver = new FrameReceiver();
        var idleSteps = 0;
        for (var offset = 0; offset < stream.Length || source.Available > 0;)
        {
            if (offset < stream.Length)
            {
                var count = Math.Min(chunk, stream.Length - offset);
                source.Append(stream.Slice(offset, count));
                offset += count;
            }

            var available = source.Available;
            ReceiveResult result;
            try
            {
                result = receiver.Step(source);
            }
            catch (FrameLengthException)
            {
                return; // the connection closes
            }

            if (result == ReceiveResult.Frame)
            {
                Decode(receiver.Body, isMain);
            }

            // Once everything has arrived, a step that takes nothing would repeat forever: the
            // stream ends with a partial frame, which a real connection keeps waiting for.
            idleSteps = offset >= stream.Length && source.Available == available ? idleSteps + 1 : 0;
            if (idleSteps > 1)
            {
                return;
            }
        }
    }

    private static void Decode(ReadOnlySpan<byte> body, bool isMain)
    {
        try
        {
            if (!PacketDecoder.TryDecode(body, isMain, out _, out _, out var payload))
            {
                return;
            }

            FrameCodec.TryReadHeader(body, isMain, out var header);
            var cipherText = header.Payload(body).ToArray();
            if (payload.Length != cipherText.Length)
            {
                throw new InvalidOperationException("The payload length differs from the body's.");
            }

            if (header.KeyIndex == 0 && !payload.AsSpan().SequenceEqual(Serial.DecryptSerial(cipherText)))
            {
                throw new InvalidOperationException("Fast decryption differs from the serial form.");
            }
        }
        catch (InvalidDataException)
        {
            // A body shorter than its header: the frame is dropped, the connection stays.
        }
    }
}
