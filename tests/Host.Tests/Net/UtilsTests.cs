/*
 * Checks the payload cipher, its two key pairs, the text codec and the small helpers in Utils. The
 * default key serves every connection while codeIdx is 0; a nonzero index makes the main
 * connection use the server key. Both codeIdx and NetSettings.DefaultKey are static, so the
 * constructor and Dispose reset the index, and the test that changes the default key puts it back
 * itself.
 */
using System.Security.Cryptography;
using System.Text;
using Host.Net;

namespace Host.Tests.Net;

public sealed class UtilsTests : IDisposable
{
    public UtilsTests() => Utils.codeIdx = 0;

    public void Dispose() => Utils.codeIdx = 0;

    [Fact]
    public void DefaultKeyEncryptsWithAZeroIvAndNoChainingBetweenCalls()
    {
        // openssl enc -aes-128-cfb8 -K <hex of the built-in key> -iv 0...0 -nopad
        var plain = Encoding.ASCII.GetBytes("hello, game server 0123456789");
        var expected = Convert.FromHexString("39bcf94f924c663bc1c73b4b3f7630b5b27a17f45fbfc23ed09ede05ed");
        // The expected bytes hold only for the built-in key, so a key left changed by another test
        // shows up here first.
        Assert.Equal(NetSettings.BuiltInDefaultKey, NetSettings.DefaultKey);
        // Two calls in a row must give the same bytes: each starts from the zero IV and carries
        // nothing over from the last.
        Assert.Equal(expected, Utils.EncryptBytes(plain, isMain: false));
        Assert.Equal(expected, Utils.EncryptBytes(plain, isMain: true));
        Assert.Equal(plain, Utils.DecryptBytes(expected, 0));
    }

    /// <summary>
    /// Lengths around the 16-byte AES block, where padding would show: 15 would grow to 16, and 16
    /// to 32.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    public void CipherTextHasThePayloadsLength(int length)
    {
        var plain = RandomNumberGenerator.GetBytes(length);
        var encrypted = Utils.EncryptBytes(plain, isMain: false);
        Assert.Equal(length, encrypted.Length);
        Assert.Equal(plain, Utils.DecryptBytes(encrypted, 0));
    }

    [Fact]
    public void ServerKeyIsUsedOnTheMainConnectionOnlyWhileItsIndexIsSet()
    {
        var plain = Encoding.UTF8.GetBytes("role list please");
        // Taken while the index is 0, so even the main connection still uses the default key.
        var byDefault = Utils.EncryptBytes(plain, isMain: true);

        // A key of 32 characters gives 32 bytes, so AES-256 is accepted as well as the 16-byte
        // keys used elsewhere.
        Utils.SetServerCode(3, "0123456789abcdef0123456789abcdef");
        Assert.True(Utils.IsAvailable(3));
        Assert.True(Utils.IsAvailable(0));
        Assert.False(Utils.IsAvailable(4));
        var byServer = Utils.EncryptBytes(plain, isMain: true);
        Assert.NotEqual(byDefault, byServer);
        Assert.Equal(byDefault, Utils.EncryptBytes(plain, isMain: false));
        Assert.Equal(plain, Utils.DecryptBytes(byServer, 3));
        Assert.Equal(plain, Utils.DecryptBytes(byServer, 9)); // any nonzero index means the server key

        // Index 0 keeps the server pair, so setting the index back restores it.
        Utils.SetServerCode(0, "ignored");
        Assert.Equal(0, Utils.codeIdx);
        Assert.False(Utils.IsAvailable(3));
        Assert.Equal(byDefault, Utils.EncryptBytes(plain, isMain: true));
        // Sets the index directly, without a new key; getting the earlier cipher text back proves
        // that the server pair survived.
        Utils.codeIdx = 3;
        Assert.Equal(byServer, Utils.EncryptBytes(plain, isMain: true));
    }

    [Fact]
    public void ABadServerKeySetsTheIndexButKeepsTheOldPair()
    {
        Utils.SetServerCode(5, "fedcba9876543210");
        var plain = new byte[] { 1, 2, 3 };
        var before = Utils.EncryptBytes(plain, isMain: true);

        // "short" is 5 bytes, not an AES key size. The index is stored before the key is built, so
        // it becomes 6 although the call throws.
        Assert.ThrowsAny<CryptographicException>(() => Utils.SetServerCode(6, "short"));
        Assert.Equal(6, Utils.codeIdx);
        // The index is nonzero, so the main connection still encrypts with the pair from index 5,
        // the last one built without error.
        Assert.Equal(before, Utils.EncryptBytes(plain, isMain: true));
    }

    [Fact]
    public void DefaultKeySettingRebuildsTheTransformsAndRejectsUnusableKeys()
    {
        var plain = new byte[] { 9, 8, 7, 6 };
        var builtIn = Utils.EncryptBytes(plain, isMain: false);
        try
        {
            NetSettings.DefaultKey = "another-16-bytes";
            Assert.NotEqual(builtIn, Utils.EncryptBytes(plain, isMain: false));
            // Nine bytes make no AES key. The setter throws and the last working key stays in
            // force.
            Assert.ThrowsAny<CryptographicException>(() => NetSettings.DefaultKey = "too short");
            Assert.Equal("another-16-bytes", NetSettings.DefaultKey);
        }
        finally
        {
            // Restores the static key even when a check above fails, because the other tests
            // depend on it.
            NetSettings.DefaultKey = NetSettings.BuiltInDefaultKey;
        }

        Assert.Equal(builtIn, Utils.EncryptBytes(plain, isMain: false));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain ascii")]
    [InlineData("角色名 émoji 🎲")]
    public void TextCodecRoundTrips(string text)
    {
        var encoded = Utils.EncryptString(text);
        Assert.Equal(text, Utils.DecryptString(encoded));
        Assert.Equal(Encoding.UTF8.GetBytes(text), Utils.DecryptStringToBytes(encoded));
        if (text.Length > 0)
        {
            // The encoded text must differ from plain Base64 of the same bytes, which shows that
            // the codec does more than encode.
            Assert.NotEqual(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), encoded);
        }
    }

    [Fact]
    public void TextCodecRejectsTextThatIsNotBase64()
    {
        // Spaces aside, "!" is outside the Base64 alphabet, while "abc" below fails because its
        // length isn't a multiple of 4.
        Assert.Throws<FormatException>(() => Utils.DecryptString("not base64!"));
        Assert.Throws<FormatException>(() => Utils.DecryptStringToBytes("abc"));
    }

    // RFC 1321, appendix A.5.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Md5MatchesTheRfcVectors(string input, string digest) => Assert.Equal(digest, Utils.Md5Hash(input));

    [Fact]
    public void DictionaryBecomesOneLinePerEntryInOrder()
    {
        Assert.Equal(string.Empty, Utils.ConvertDictionaryToString(null));
        Assert.Equal(string.Empty, Utils.ConvertDictionaryToString([]));
        var map = new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x", ["c"] = null };
        // A null value leaves nothing after the colon and space, and the last line also ends in a
        // newline.
        Assert.Equal("a: 1\nb: x\nc: \n", Utils.ConvertDictionaryToString(map));
    }

    [Fact]
    public void StringListIsNewAndEmptyEachTime()
    {
        var utils = new Utils();
        var first = utils.GetStringList();
        Assert.Empty(first);
        Assert.NotSame(first, utils.GetStringList());
    }
}
