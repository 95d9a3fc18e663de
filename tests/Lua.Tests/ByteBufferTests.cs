/*
 * Checks ByteBuffer from both sides: scripts write and read values of every width, and host code
 * looks at the raw bytes. Values are read back in the order they were written, since the buffer
 * holds no type marks to tell one from another. The layout test fixes the byte order and string
 * format that other readers of the data depend on.
 */
namespace Lua.Tests;

public sealed class ByteBufferTests
{
    /// <summary>
    /// The values sit where a wrong type would show: 65000 does not fit a signed 16-bit integer,
    /// 4000000000 does not fit a signed 32-bit one, and -9007199254740993 is one past 2^53 in size,
    /// so a detour through a double would change it. The final 0 is Remaining, proving that the
    /// reads used up exactly what was written.
    /// </summary>
    [Fact]
    public void ScriptsWriteAndReadEveryWidthBack()
    {
        using var host = new LuaHost();
        var result = host.Run("""
            local b = ByteBuffer.New()
            b:WriteByte(250) b:WriteSByte(-5) b:WriteInt16(-1234) b:WriteUInt16(65000)
            b:WriteInt32(-123456789) b:WriteUInt32(4000000000) b:WriteInt64(-9007199254740993)
            b:WriteUInt64(12345678901234) b:WriteFloat(1.5) b:WriteDouble(-2.25) b:WriteString('héllo')
            b:WriteBoolean(true) b:WriteBytes('\0\1\2')
            local parts = { b:ReadByte(), b:ReadSByte(), b:ReadInt16(), b:ReadUInt16(), b:ReadInt32(), b:ReadUInt32(),
              b:ReadInt64(), b:ReadUInt64(), b:ReadFloat(), b:ReadDouble(), b:ReadString(), tostring(b:ReadBoolean()),
              #b:ReadBytes(3), b.Remaining }
            for i = 1, #parts do parts[i] = tostring(parts[i]) end
            return table.concat(parts, ',')
            """);
        Assert.Equal("250,-5,-1234,65000,-123456789,4000000000,-9007199254740993,12345678901234,1.5,-2.25,héllo,true,3,0", result);
    }

    [Fact]
    public void TheLayoutIsLittleEndianWithA32BitLengthBeforeUtf8Strings()
    {
        var buffer = new ByteBuffer();
        buffer.WriteUInt16(0x0102);
        buffer.WriteInt32(-2);
        buffer.WriteString("é");
        buffer.WriteDouble(1.0);

        // In order: 0x0102 as 02 01, -2 as FE and three FF, the length 2 in four bytes, the two
        // UTF-8 bytes of "é", then 1.0 as a double ending in F0 3F. The length counts bytes, not
        // characters.
        Assert.Equal(
            new byte[] { 0x02, 0x01, 0xFE, 0xFF, 0xFF, 0xFF, 0x02, 0x00, 0x00, 0x00, 0xC3, 0xA9, 0, 0, 0, 0, 0, 0, 0xF0, 0x3F },
            buffer.ToArray());
    }

    [Fact]
    public void ABufferMadeFromALuaStringHoldsExactlyItsBytesAndGivesThemBack()
    {
        using var host = new LuaHost();
        // The payload begins and ends with a zero byte and holds 255, so treating it as a
        // zero-terminated string or as text would lose or change bytes.
        host.Run("payload = '\\0\\255\\1abc\\0' buffer = ByteBuffer.New(payload)");

        var buffer = Assert.IsType<ByteBuffer>(host.Run("return buffer"));
        Assert.Equal(new byte[] { 0, 255, 1, (byte)'a', (byte)'b', (byte)'c', 0 }, buffer.ToArray());
        Assert.Equal(true, host.Run("return buffer:ToArray() == payload and buffer.Length == #payload"));
        // The first read skips the leading 0; the second must give 255, not -1.
        Assert.Equal(255L, host.Run("buffer:ReadByte() return buffer:ReadByte()"));
    }

    /// <summary>
    /// Two bytes are there and an Int32 needs four.
    /// </summary>
    [Fact]
    public void ReadingPastTheEndIsAScriptError()
    {
        using var host = new LuaHost();
        Assert.Contains("passes the end", host.ErrorOf("ByteBuffer.New('ab'):ReadInt32()"));
    }
}
