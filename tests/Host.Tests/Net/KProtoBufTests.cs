using Engine.Services;
using Host.Net;

namespace Host.Tests.Net;

/// <summary>
/// Pins down the byte layout that KProtoBuf writes and reads back: strings with a length prefix or
/// in a fixed field, counted and bare byte blocks, and records built from them. The tests write to
/// a memory stream, compare the raw bytes, then rewind and read with the same settings. NameRecord
/// is a small record that shows how a subclass packs and unpacks itself.
/// </summary>
public sealed class KProtoBufTests
{
    /// <summary>
    /// Length 0 means a 16-bit little-endian prefix that counts UTF-8 bytes plus the closing zero:
    /// "abc" gives 3 + 1 = 4, and so does the single character that takes three bytes. Text after
    /// an embedded zero is dropped.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, "04 00 61 62 63 00", 6)]
    [InlineData("abc", 8, "61 62 63 00", 8)]
    [InlineData("角", 0, "04 00 E8 A7 92 00", 6)]
    [InlineData("ab\0cd", 0, "03 00 61 62 00", 5)]
    public void WriteStringLaysOutVariableAndFixedStrings(string text, int length, string bytes, int position)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        KProtoBuf.WriteString(writer, text, length);
        writer.Flush();
        Assert.Equal(bytes, Convert.ToHexString(stream.ToArray()).Chunk(2).Select(c => new string(c)).Aggregate((a, b) => a + " " + b));
        // For the fixed field of 8 the stream holds only 4 bytes while its position is already 8,
        // so the gap is skipped and not written.
        Assert.Equal(position, stream.Position);

        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        Assert.Equal(text.Split('\0')[0], KProtoBuf.ReadString(reader, length));
    }

    [Fact]
    public void FixedStringGapBecomesZerosWhenLaterWritesExtendTheStream()
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        KProtoBuf.WriteString(writer, "ab", 6);
        writer.Write((byte)0xFF);
        // Writing at position 6 makes MemoryStream fill the skipped bytes with zeros.
        Assert.Equal([0x61, 0x62, 0, 0, 0, 0, 0xFF], stream.ToArray());
    }

    [Fact]
    public void FixedStringTooLongIsCutAndLogged()
    {
        using var log = new LogCapture();
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        // Eight bytes in a field of eight leave no room for a closing zero. All eight are still
        // written, an error is logged, and the next write starts right after them.
        KProtoBuf.WriteString(writer, "abcdefgh", 8);
        writer.Write((byte)1);
        Assert.Equal("abcdefgh\u0001"u8.ToArray(), stream.ToArray());
        Assert.Contains("KProtoBuf Write String Error,string:abcdefgh", log.Errors);

        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        Assert.Equal("abcdefgh", KProtoBuf.ReadString(reader, 8));
    }

    [Fact]
    public void ByteBlocksRoundTripAndAnEmptyCountReadsAsNone()
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        KProtoBuf.WriteBytes(writer, [1, 2, 3, 4], 3);
        KProtoBuf.WriteBytes(writer, [9], 0);
        writer.Write((short)2);
        KProtoBuf.WriteByteArray(writer, [7, 8, 9], 2);
        KProtoBuf.WriteByteArray(writer, [5, 6], 2);
        // WriteBytes puts a 4-byte count before its data, even when that count is 0.
        // WriteByteArray writes the bytes alone, so the short written by hand serves as its count.
        Assert.Equal(4 + 3 + 4 + 2 + 2 + 2, stream.Length);

        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        // The stored count of 3 decides how much is read, not the 99 passed in.
        Assert.Equal([1, 2, 3], KProtoBuf.ReadBytes(reader, 99));
        Assert.Null(KProtoBuf.ReadBytes(reader, 0));
        Assert.Equal(11, stream.Position);
        // Length 0 makes ReadByteArray take its count from the 16-bit number in the stream, while
        // a length above 0 is used directly and no count is read.
        Assert.Equal([7, 8], KProtoBuf.ReadByteArray(reader, 0));
        Assert.Equal([5, 6], KProtoBuf.ReadByteArray(reader, 2));
    }

    [Fact]
    public void StreamDumpsCoverTheWholeContentAndRestoreThePosition()
    {
        using var stream = new MemoryStream();
        stream.Write("Hi!"u8);
        stream.Position = 1;
        // The position is 1, yet the dump starts with the first byte, and afterwards the position
        // must be 1 again.
        Assert.Equal("Hi!", KProtoBuf.MemoryStreamToString(stream));
        Assert.Equal("72 105 33 ", KProtoBuf.MemoryStreamToDebugString(stream));
        Assert.Equal(1, stream.Position);
    }

    [Fact]
    public void RecordsUnpackFromTheStreamAndCloneShallowly()
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it but must leave the stream open for the reader.
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            new NameRecord { Name = "hero", Tags = [1] }.Pack(writer);
        }

        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        var record = KProtoBuf.CreateProtoBufAndUnPack<NameRecord>(reader);
        Assert.Equal("hero", record.Name);
        var copy = (NameRecord)record.Clone();
        Assert.NotSame(record, copy);
        // Clone copies the reference to the array, so a change to its elements shows in both
        // records.
        Assert.Same(record.Tags, copy.Tags);
    }

    [Fact]
    public void Utf8LengthStopsAtTheFirstZero()
    {
        Assert.Equal(2, KProtoBuf.GetUTF8BytesLength([1, 2, 0, 3]));
        Assert.Equal(3, KProtoBuf.GetUTF8BytesLength([1, 2, 3]));
    }

    private sealed class NameRecord : KProtoBuf
    {
        public string Name { get; set; } = string.Empty;

        public byte[] Tags { get; set; } = [];

        /// <summary>
        /// Pack and UnPack must handle the fields in the same order, since the stream carries no
        /// field names.
        /// </summary>
        public override void Pack(BinaryWriter writer)
        {
            WriteString(writer, Name, 0);
            WriteBytes(writer, Tags, Tags.Length);
        }

        public override void UnPack(BinaryReader reader)
        {
            Name = ReadString(reader, 0);
            // ReadBytes returns null for a count of 0, so an empty array is put in its place to
            // keep Tags from being null.
            Tags = ReadBytes(reader, 0) ?? [];
        }
    }
}
