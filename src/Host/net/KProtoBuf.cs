using System.Text;
using Engine.Services;

namespace Host.Net;

/// <summary>
/// Base of binary message records that pack into and unpack from a little-endian value stream,
/// with the layouts of their string and byte-block fields.
/// </summary>
public class KProtoBuf : ICloneable
{
    public virtual void Pack(BinaryWriter writer)
    {
    }

    public virtual void UnPack(BinaryReader reader)
    {
    }

    public object Clone() => MemberwiseClone();

    public static T CreateProtoBufAndUnPack<T>(BinaryReader reader)
        where T : KProtoBuf, new()
    {
        var record = new T();
        record.UnPack(reader);
        return record;
    }

    /// <summary>An int32 count, then that many bytes of <paramref name="src"/> when it is above 0.</summary>
    public static void WriteBytes(BinaryWriter bytes, byte[] src, int length)
    {
        bytes.Write(length);
        if (length > 0)
        {
            bytes.Write(src, 0, length);
        }
    }

    /// <summary>Reads an int32 count and that many bytes; none for a count of 0 or less. <paramref name="length"/> is not used.</summary>
    public static byte[]? ReadBytes(BinaryReader bytes, int length) =>
        bytes.ReadInt32() is var count && count > 0 ? bytes.ReadBytes(count) : null;

    /// <summary>
    /// Length 0: an int16 count n, then the UTF-8 bytes and a zero byte (n = UTF-8 length + 1).
    /// Length L: exactly L bytes reserved, zero-terminated when shorter; a longer text is cut to L bytes.
    /// </summary>
    public static void WriteString(BinaryWriter bytes, string src, int length)
    {
        var utf8 = Encoding.UTF8.GetBytes(src);
        var n = GetUTF8BytesLength(utf8);
        var stream = bytes.BaseStream;
        if (length == 0)
        {
            bytes.Write((short)0);
            bytes.Flush();
            var a = stream.Position;
            bytes.Write(utf8, 0, n);
            bytes.Write((byte)0);
            bytes.Flush();
            var b = stream.Position;
            stream.Position = a - KConstants.SIZE_OF_WORD;
            bytes.Write((short)(b - a));
            bytes.Flush();
            stream.Position = b;
            return;
        }

        bytes.Flush();
        var start = stream.Position;
        if (n < length)
        {
            bytes.Write(utf8, 0, n);
            bytes.Write((byte)0);
        }
        else
        {
            Log.Error("KProtoBuf Write String Error,string:" + src);
            bytes.Write(utf8, 0, length);
        }

        bytes.Flush();
        if (stream.Position - start < length)
        {
            // The gap reads as zeros once a later write extends the stream past it.
            stream.Position = start + length;
        }
    }

    /// <summary>Length 0 reads an int16 count first; the text ends at the first zero byte.</summary>
    public static string ReadString(BinaryReader bytes, int length)
    {
        if (length == 0)
        {
            length = bytes.ReadInt16();
        }

        var raw = bytes.ReadBytes(length);
        return Encoding.UTF8.GetString(raw, 0, GetUTF8BytesLength(raw));
    }

    public static void WriteByteArray(BinaryWriter writer, byte[] bytes, int byteCount) => writer.Write(bytes, 0, byteCount);

    /// <summary>Length 0 reads an int16 count first.</summary>
    public static byte[] ReadByteArray(BinaryReader reader, int length)
    {
        if (length == 0)
        {
            length = reader.ReadInt16();
        }

        return reader.ReadBytes(length);
    }

    /// <summary>Index of the first zero byte, or the array's length when there is none.</summary>
    public static int GetUTF8BytesLength(byte[] byteArray)
    {
        var zero = Array.IndexOf(byteArray, (byte)0);
        return zero < 0 ? byteArray.Length : zero;
    }

    public static string MemoryStreamToString(Stream valueStream) => Encoding.ASCII.GetString(WholeContent(valueStream));

    /// <summary>Every byte in decimal, each followed by one space.</summary>
    public static string MemoryStreamToDebugString(Stream valueStream)
    {
        var text = new StringBuilder();
        foreach (var b in WholeContent(valueStream))
        {
            text.Append(b).Append(' ');
        }

        return text.ToString();
    }

    private static byte[] WholeContent(Stream stream)
    {
        var position = stream.Position;
        try
        {
            stream.Position = 0;
            var content = new byte[stream.Length];
            stream.ReadExactly(content);
            return content;
        }
        finally
        {
            stream.Position = position;
        }
    }
}
