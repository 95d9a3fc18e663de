using System.Buffers.Binary;
using System.Buffers.Text;

namespace LoadTest;

/// <summary>
/// Reads a chat message's payload in place: int64 sender role id, the sender's name and the text
/// (each an int16 count of UTF-8 bytes plus a zero byte), then the server time.
/// </summary>
public static class ChatLine
{
    /// <summary>The sender and the text's UTF-8 bytes; false when the payload is not a chat message.</summary>
    public static bool TryRead(ReadOnlySpan<byte> payload, out long senderRoleId, out ReadOnlySpan<byte> text)
    {
        text = default;
        senderRoleId = 0;
        if (payload.Length < sizeof(long))
        {
            return false;
        }

        senderRoleId = BinaryPrimitives.ReadInt64LittleEndian(payload);
        var at = sizeof(long);
        if (!TrySkipString(payload, ref at, out _) || !TrySkipString(payload, ref at, out var textBytes))
        {
            return false;
        }

        text = payload.Slice(textBytes.Start, textBytes.Length);
        return true;
    }

    /// <summary>The number after the text's last space: the load clients end each line with their sequence number.</summary>
    public static bool TryReadSequence(ReadOnlySpan<byte> text, out int sequence)
    {
        var space = text.LastIndexOf((byte)' ');
        sequence = 0;
        return space >= 0 && Utf8Parser.TryParse(text[(space + 1)..], out sequence, out var used) && used == text.Length - space - 1;
    }

    private static bool TrySkipString(ReadOnlySpan<byte> payload, ref int at, out (int Start, int Length) value)
    {
        value = default;
        if (payload.Length - at < sizeof(short))
        {
            return false;
        }

        var count = BinaryPrimitives.ReadInt16LittleEndian(payload[at..]);
        if (count < 1 || payload.Length - at - sizeof(short) < count)
        {
            return false;
        }

        value = (at + sizeof(short), count - 1);
        at += sizeof(short) + count;
        return true;
    }
}
