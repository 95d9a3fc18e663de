/*
 * Checks how a frame body, without its length field, is split into module, function and decrypted
 * payload, with and without the leading key index byte. Utils.codeIdx is static and would carry
 * over into later tests, so it is reset before and after each one.
 */
using Host.Net;

namespace Host.Tests.Net;

public sealed class PacketDecoderTests : IDisposable
{
    public PacketDecoderTests() => Utils.codeIdx = 0;

    public void Dispose() => Utils.codeIdx = 0;

    [Fact]
    public void NineByteBodyHasAKeyIndexOnTheMainConnectionOnly()
    {
        var encrypted = Utils.EncryptBytes([1, 2, 3, 4, 5], isMain: false);
        // The cipher works byte by byte, so the first 4 cipher bytes still decrypt to 1, 2, 3, 4.
        byte[] body = [0, 0x00, 0x21, 0x00, 0x05, .. encrypted[..4]];

        Assert.True(PacketDecoder.TryDecode(body, isMain: true, out var module, out var function, out var payload));
        Assert.Equal((0x21, 5), (module, function));
        Assert.Equal([1, 2, 3, 4], payload);

        Assert.True(PacketDecoder.TryDecode(body, isMain: false, out module, out function, out payload));
        // Without a key index, each field starts one byte earlier, and 0x05 becomes the first
        // payload byte.
        Assert.Equal((0x0000, 0x2100), (module, function));
        Assert.Equal(5, payload.Length);
        Assert.Equal(Utils.DecryptBytes(body[4..], 0), payload);
    }

    [Fact]
    public void ServerKeyIndexDecryptsWithTheServerKeyAndAnUnknownIndexIsDropped()
    {
        Utils.SetServerCode(4, "server-key-16-ch");
        var encrypted = Utils.EncryptBytes([42, 43], isMain: true);
        using var log = new LogCapture();

        Assert.True(PacketDecoder.TryDecode([4, 0, 1, 0, 2, .. encrypted], isMain: true, out _, out _, out var payload));
        Assert.Equal([42, 43], payload);
        Assert.False(PacketDecoder.TryDecode([7, 0, 1, 0, 2, .. encrypted], isMain: true, out _, out _, out payload));
        Assert.Empty(payload);
        Assert.Contains("非法加密索引7", log.Errors);
    }

    /// <summary>
    /// Each length is one byte below the header size: 5 with a key index, 4 without.
    /// </summary>
    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void BodyShorterThanItsHeaderIsRejected(bool isMain, int length) =>
        Assert.Throws<InvalidDataException>(() => PacketDecoder.TryDecode(new byte[length], isMain, out _, out _, out _));
}
