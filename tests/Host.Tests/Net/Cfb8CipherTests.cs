using System.Security.Cryptography;
using Host.Net;

namespace Host.Tests.Net;

/// <summary>
/// Checks the cipher against published vectors first, then checks its faster paths against its
/// plain ones. DecryptSerial and EncryptThroughRuntime act as the references that Decrypt and
/// Encrypt must match over many lengths, key sizes and both settings of the system library switch.
/// Further tests cover writing into slices, allocation, use on several threads and refused key
/// sizes.
/// </summary>
public sealed class Cfb8CipherTests
{
    // CFB8-AES128 of NIST SP 800-38A, F.3.7 (encrypt) and F.3.8 (decrypt).
    private static readonly byte[] NistKey = Convert.FromHexString("2b7e151628aed2a6abf7158809cf4f3c");
    private static readonly byte[] NistIv = Convert.FromHexString("000102030405060708090a0b0c0d0e0f");
    private static readonly byte[] NistPlain = Convert.FromHexString("6bc1bee22e409f96e93d7e117393172aae2d");
    private static readonly byte[] NistCipher = Convert.FromHexString("3b79424c9c0dd436bace9e0ed4586a4f32b9");

    [Fact]
    public void MatchesTheNistVectorsInBothDirectionsAndOnRepeatedCalls()
    {
        using var cipher = new Cfb8Cipher(NistKey, NistIv);
        // The second round gives the same bytes only if each call starts again from the IV and
        // carries no state over from the call before.
        for (var call = 0; call < 2; call++)
        {
            Assert.Equal(NistCipher, cipher.Encrypt(NistPlain));
            Assert.Equal(NistCipher, cipher.EncryptThroughRuntime(NistPlain));
            Assert.Equal(NistPlain, cipher.DecryptSerial(NistCipher));
            Assert.Equal(NistPlain, cipher.Decrypt(NistCipher));
        }
    }

    [Theory]
    [InlineData(16, true)]
    [InlineData(32, true)]
    [InlineData(16, false)]
    [InlineData(24, false)]
    public void FastDecryptionEqualsTheSerialFormOnRandomDataOfManyLengths(int keySize, bool useSystemLibrary)
    {
        // The fixed seed repeats the same data in each run, while the key is new each time.
        var random = new Random(1234);
        using var cipher = new Cfb8Cipher(RandomNumberGenerator.GetBytes(keySize), NistIv, useSystemLibrary);
        // Lengths 0 to 69 cover the empty input and each remainder around the first four 16-byte
        // blocks. The larger ones sit on and beside multiples of 4096 or are far from round.
        int[] lengths = [.. Enumerable.Range(0, 70), 4095, 4096, 4097, 8191, 8208, 12_345, 100_003];
        foreach (var length in lengths)
        {
            var data = new byte[length];
            random.NextBytes(data);
            var serial = cipher.DecryptSerial(data);
            Assert.Equal(serial, cipher.Decrypt(data));
            // Comparing only the two decryptions would miss an error they share, so the data must
            // also survive a round trip.
            Assert.Equal(data, cipher.Decrypt(cipher.Encrypt(data)));
        }
    }

    [Fact]
    public void BothEncryptionPathsAgreeOnEveryLength()
    {
        var random = new Random(99);
        using var cipher = new Cfb8Cipher(RandomNumberGenerator.GetBytes(16));
        // The lengths include nothing at all, one byte, and one byte either side of a full block.
        foreach (var length in (int[])[0, 1, 15, 16, 17, 100, 4097])
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.Equal(cipher.EncryptThroughRuntime(data), cipher.Encrypt(data));
        }
    }

    [Fact]
    public void FastDecryptionWritesIntoASliceOfALargerBuffer()
    {
        using var cipher = new Cfb8Cipher(NistKey, NistIv);
        var framed = new byte[NistCipher.Length + 7];
        NistCipher.CopyTo(framed, 5);
        var plain = new byte[framed.Length];
        cipher.Decrypt(framed.AsSpan(5, NistCipher.Length), plain.AsSpan(2));
        // The buffers have 25 bytes and the message 18. Its ciphertext starts at 5 and its
        // plaintext at 2, so the result fills 2 to 19 and the last 5 bytes are left out.
        Assert.Equal(NistPlain, plain[2..^5]);
        // A destination of 3 bytes cannot hold the 18 bytes of plaintext and must be refused.
        Assert.Throws<ArgumentException>(() => cipher.Decrypt(NistCipher, new byte[3]));
    }

    [Fact]
    public void CiphersKeepNoScratchOfTheirOwnSoManyConnectionsCostLittle()
    {
        var ciphers = Enumerable.Range(0, 20).Select(_ => Cfb8Cipher.FromKeyText(NetSettings.DefaultKey)).ToArray();
        try
        {
            // This first decryption happens before counting, so that one-time allocations are not
            // charged to the loop below.
            var message = ciphers[0].Encrypt(new byte[40]);
            var plain = new byte[message.Length];
            ciphers[0].Decrypt(message, plain);
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var cipher in ciphers)
            {
                cipher.Decrypt(message, plain);
            }

            // The other 19 ciphers decrypt here for the first time, so a buffer made lazily by
            // each cipher would show up as allocated bytes.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            foreach (var cipher in ciphers)
            {
                cipher.Dispose();
            }
        }
    }

    [Fact]
    public void DecryptionIsRightOnManyThreadsAtOnceWithGrowingSizes()
    {
        var key = RandomNumberGenerator.GetBytes(16);
        Parallel.For(0, 8, worker =>
        {
            // Each worker has its own cipher, so what the threads could still disturb is state
            // shared between instances.
            using var cipher = new Cfb8Cipher(key);
            var random = new Random(worker);
            // Sizes go up and down, so a short message follows a long one and would reveal
            // leftovers in a reused buffer.
            foreach (var length in (int[])[40, 5000, 3, 70_000, 100])
            {
                var data = new byte[length];
                random.NextBytes(data);
                Assert.Equal(data, cipher.Decrypt(cipher.Encrypt(data)));
            }
        });
    }

    [Fact]
    public void EncryptionIntoAFrameEqualsTheArrayForm()
    {
        using (var nist = new Cfb8Cipher(NistKey, NistIv))
        {
            var frame = new byte[NistPlain.Length + 9];
            nist.Encrypt(NistPlain, frame.AsSpan(9));
            // The first 9 bytes leave room for a frame header, and the ciphertext must fill the
            // rest exactly.
            Assert.Equal(NistCipher, frame[9..]);
            Assert.Throws<ArgumentException>(() => nist.Encrypt(NistPlain, new byte[3]));
        }

        foreach (var (keySize, useSystemLibrary) in new[] { (16, true), (24, true), (32, true), (16, false) })
        {
            using var cipher = new Cfb8Cipher(RandomNumberGenerator.GetBytes(keySize), new byte[Cfb8Cipher.BlockSize], useSystemLibrary);
            var plain = RandomNumberGenerator.GetBytes(100);
            var frame = new byte[plain.Length + 9];
            cipher.Encrypt(plain, frame.AsSpan(9));
            Assert.Equal(cipher.EncryptThroughRuntime(plain), frame[9..]);
        }
    }

    /// <summary>
    /// AES takes keys of 16, 24 or 32 bytes. The cases are an empty key and the lengths just below
    /// and above 16.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(17)]
    public void RejectsKeysThatAreNotAesSizes(int keyLength) =>
        Assert.ThrowsAny<CryptographicException>(() => new Cfb8Cipher(new byte[keyLength]));
}
