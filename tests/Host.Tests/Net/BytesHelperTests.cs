using Host.Net;

namespace Host.Tests.Net;

/// <summary>
/// Writes one number of each supported type into a zeroed 12-byte buffer and compares the whole
/// buffer as hex, so a stray write outside the value also fails.
/// </summary>
public sealed class BytesHelperTests
{
    /// <summary>
    /// For example, 1.5f has the bits 3FC00000, stored from index 3 as 00 00 C0 3F. The cases at 4,
    /// 10 and 11 end exactly on the buffer's last byte.
    /// </summary>
    public static TheoryData<Action<byte[]>, string> Cases => new()
    {
        { b => BytesHelper.MoveToBytes(b, 2, 1), "000001000000000000000000" },
        { b => BytesHelper.MoveToBytes(b, 1, -2L), "00FEFFFFFFFFFFFFFF000000" },
        { b => BytesHelper.MoveToBytes(b, 0, 0xA1B2C3D4u), "D4C3B2A10000000000000000" },
        { b => BytesHelper.MoveToBytes(b, 3, 1.5f), "0000000000C03F0000000000" },
        { b => BytesHelper.MoveToBytes(b, 4, -2.0), "0000000000000000000000C0" },
        { b => BytesHelper.MoveToBytes(b, 10, (short)-2), "00000000000000000000FEFF" },
        { b => BytesHelper.MoveToBytes(b, 0, (ushort)0xBEEF), "EFBE00000000000000000000" },
        { b => BytesHelper.MoveToBytes(b, 11, (sbyte)-1), "0000000000000000000000FF" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WritesLittleEndianBytesAtThePosition(Action<byte[]> move, string expected)
    {
        var bytes = new byte[12];
        move(bytes);
        Assert.Equal(expected, Convert.ToHexString(bytes));
    }
}
