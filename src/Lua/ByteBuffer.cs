using System.Buffers.Binary;
using System.Text;

namespace Lua;

/// <summary>
/// A growable byte array with separate read and write positions, for payloads between scripts
/// and the host. Numbers are little-endian. A string is a 32-bit little-endian byte count followed
/// by that many UTF-8 bytes; <see cref="WriteBytes"/> writes raw bytes with no count.
/// </summary>
public sealed class ByteBuffer
{
    private byte[] _data;

    public ByteBuffer()
        : this(64)
    {
    }

    public ByteBuffer(int capacity)
    {
        _data = new byte[Math.Max(capacity, 0)];
    }

    /// <summary>Wraps a copy of <paramref name="bytes"/>, ready to read from the start. From Lua a string's exact bytes.</summary>
    public ByteBuffer(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _data = (byte[])bytes.Clone();
        Length = bytes.Length;
    }

    private ByteBuffer(byte[] storage, int length)
    {
        _data = storage;
        Length = length;
    }

    /// <summary>The bytes written so far.</summary>
    public int Length { get; private set; }

    public int ReadPosition { get; set; }

    public int WritePosition { get; set; }

    /// <summary>Bytes left to read.</summary>
    public int Remaining => Length - ReadPosition;

    public static ByteBuffer FromBytes(byte[] bytes) => new(bytes) { WritePosition = bytes.Length };

    /// <summary>Holds <paramref name="bytes"/> itself, not a copy, ready to read from the start; the caller gives up the array.</summary>
    public static ByteBuffer Wrap(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new ByteBuffer(bytes, bytes.Length);
    }

    /// <summary>The whole storage array, spare capacity included; not a copy.</summary>
    public byte[] GetBuffer() => _data;

    /// <summary>The stored bytes as one array; in Lua a string holding exactly those bytes.</summary>
    public byte[] ToArray() => _data.AsSpan(0, Length).ToArray();

    public void Clear()
    {
        Length = 0;
        ReadPosition = 0;
        WritePosition = 0;
    }

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteSByte(sbyte value) => Reserve(1)[0] = unchecked((byte)value);

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void WriteString(string? value)
    {
        var bytes = Encoding.UTF8.GetBytes(value ?? string.Empty);
        WriteInt32(bytes.Length);
        bytes.CopyTo(Reserve(bytes.Length));
    }

    public void WriteBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        bytes.CopyTo(Reserve(bytes.Length));
    }

    public byte ReadByte() => Take(1)[0];

    public sbyte ReadSByte() => unchecked((sbyte)Take(1)[0]);

    public bool ReadBoolean() => Take(1)[0] != 0;

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public string ReadString()
    {
        var count = ReadInt32();
        if (count < 0)
        {
            throw new InvalidDataException($"Negative string length {count} at {ReadPosition - 4}.");
        }

        return Encoding.UTF8.GetString(Take(count));
    }

    public byte[] ReadBytes(int count) => Take(count).ToArray();

    private Span<byte> Reserve(int count)
    {
        var end = WritePosition + count;
        if (end > _data.Length)
        {
            Array.Resize(ref _data, Math.Max(end, _data.Length * 2));
        }

        var span = _data.AsSpan(WritePosition, count);
        WritePosition = end;
        Length = Math.Max(Length, end);
        return span;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || ReadPosition + count > Length)
        {
            throw new EndOfStreamException($"Reading {count} bytes at {ReadPosition} passes the end ({Length}).");
        }

        var span = _data.AsSpan(ReadPosition, count);
        ReadPosition += count;
        return span;
    }
}
