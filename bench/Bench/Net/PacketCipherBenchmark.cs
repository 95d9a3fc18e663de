/*
 * Checks the cipher's output first and times it afterwards, since a rate means little if the bytes
 * are wrong. Run encrypts one seeded payload on both paths, compares the results with OpenSSL in
 * process and through the command line, then repeats the work on small messages. Ratio turns pairs
 * of actions into rates, and Report prints each figure and judges it against its target. Run folds
 * targets and matches into one result, so a mismatch fails the benchmark just as a slow path does.
 */
using System.Diagnostics;
using System.Text;
using Bench.Measuring;
using Host.Net;

namespace Bench.Net;

/// <summary>
/// The packet cipher against OpenSSL's AES-128-CFB8 through EVP in this process, on one 64 MB payload
/// and on 100-byte messages, each timed alternately with OpenSSL over several rounds. Encryption is
/// measured on both of its paths: the system library's, and the runtime's transform used where that
/// library is missing.
/// </summary>
public sealed class PacketCipherBenchmark : IBenchmark
{
    /// <summary>
    /// This is 67,108,864 bytes, while Mb divides by 1,000,000, so one pass a second prints as
    /// 67.1.
    /// </summary>
    private const int LargeBytes = 64 << 20;
    private const int SmallBytes = 100;
    private const int SmallMessages = 200_000;
    private const int Rounds = 5;
    /// <summary>
    /// Compared with the median ratio of two rates, so higher is better: 0.92 passes and 0.85
    /// fails.
    /// </summary>
    private const double EncryptTarget = 0.9;
    private const double DecryptTarget = 5.0;

    public string Name => "packet-cipher";

    public string Description => "AES-128-CFB8 packet cipher vs OpenSSL in process, 64 MB and 100-byte messages";

    public bool Run(TextWriter output)
    {
        var key = Encoding.UTF8.GetBytes(NetSettings.DefaultKey);
        using var cipher = new Cfb8Cipher(key);
        // Each direction needs its own context, as the constructor fixes direction and key and
        // Transform resets only the vector.
        using var sslEncrypt = new OpenSslEvpCfb8(key, decrypt: false);
        using var sslDecrypt = new OpenSslEvpCfb8(key, decrypt: true);
        var met = true;

        var plain = new byte[LargeBytes];
        new Random(7).NextBytes(plain);
        var encrypted = cipher.Encrypt(plain);
        var fallback = cipher.EncryptThroughRuntime(plain);
        var sslOutput = new byte[LargeBytes];
        sslEncrypt.Transform(plain, sslOutput);
        var serial = Array.Empty<byte>();
        var serialRate = Rate(LargeBytes, () => serial = cipher.DecryptSerial(encrypted));
        var fast = new byte[LargeBytes];
        cipher.Decrypt(encrypted, fast);
        // Matching fast with both serial and plain also proves serial equal to plain. This must be
        // settled before the timed rounds, because the decrypt rounds leave plain text in
        // sslOutput, which then no longer equals encrypted.
        var identical = fast.AsSpan().SequenceEqual(serial) && fast.AsSpan().SequenceEqual(plain)
            && fallback.AsSpan().SequenceEqual(encrypted) && sslOutput.AsSpan().SequenceEqual(encrypted);
        var (opensslMatches, encTime, decTime) = CompareWithOpenSslFiles(key, plain, encrypted);

        output.WriteLine($"   64 MB payload (MB/s, median (min–max) of {Rounds} rounds, each timed alternately with OpenSSL)");
        // The &= operator does not short-circuit, so later figures are still measured and printed
        // after a miss.
        met &= Report(output, "encrypt", Ratio(LargeBytes, () => cipher.Encrypt(plain), () => sslEncrypt.Transform(plain, sslOutput)), EncryptTarget);
        Report(output, "encrypt, runtime path", Ratio(LargeBytes, () => cipher.EncryptThroughRuntime(plain), () => sslEncrypt.Transform(plain, sslOutput)), null);
        // Padded by hand to 24 characters, Report's 23-wide name column plus a space, to keep the
        // figures aligned.
        output.WriteLine($"   decrypt serial          {Mb(serialRate),8:F1}   (one pass, no target)");
        met &= Report(output, "decrypt fast path", Ratio(LargeBytes, () => cipher.Decrypt(encrypted, fast), () => sslDecrypt.Transform(encrypted, sslOutput)), DecryptTarget);
        output.WriteLine($"   outputs identical (fast and serial decryption, both encryption paths, OpenSSL EVP): {identical}");
        output.WriteLine($"   openssl enc on the same 64 MB: cipher text identical {opensslMatches}; enc {encTime.TotalSeconds:F2} s, dec {decTime.TotalSeconds:F2} s (process start included)");
        met &= identical && opensslMatches;

        var messages = new byte[SmallMessages][];
        for (var i = 0; i < messages.Length; i++)
        {
            // The largest offset is 199,999 * 100 = 19,999,900, so no slice repeats; the remainder
            // would wrap offsets if the messages outgrew the payload.
            messages[i] = plain.AsSpan(i * SmallBytes % (LargeBytes - SmallBytes), SmallBytes).ToArray();
        }

        var encryptedMessages = new byte[SmallMessages][];
        for (var i = 0; i < messages.Length; i++)
        {
            encryptedMessages[i] = cipher.Encrypt(messages[i]);
        }

        var sslMessage = new byte[SmallBytes];
        var messagesMatch = true;
        for (var i = 0; i < messages.Length; i++)
        {
            sslEncrypt.Transform(messages[i], sslMessage);
            messagesMatch &= sslMessage.AsSpan().SequenceEqual(encryptedMessages[i]) && cipher.EncryptThroughRuntime(messages[i]).AsSpan().SequenceEqual(sslMessage);
        }

        const long SmallTotal = (long)SmallMessages * SmallBytes;
        void SslEncryptAll()
        {
            foreach (var message in messages)
            {
                sslEncrypt.Transform(message, sslMessage);
            }
        }

        output.WriteLine("   100-byte messages (MB/s; one call per message, a new array each for the cipher;");
        output.WriteLine("   OpenSSL EVP from a fresh zero vector per message on one context, as the protocol needs)");
        met &= Report(output, "encrypt", Ratio(SmallTotal, () => EncryptAll(cipher.Encrypt, messages, encryptedMessages), SslEncryptAll), EncryptTarget);
        Report(output, "encrypt, runtime path", Ratio(SmallTotal, () => EncryptAll(cipher.EncryptThroughRuntime, messages, encryptedMessages), SslEncryptAll), null);
        // The decrypted results overwrite messages, the plain text that the encrypt rounds read,
        // so this measurement comes last.
        Report(output, "decrypt fast path", Ratio(SmallTotal, () => EncryptAll(c => cipher.Decrypt(c), encryptedMessages, messages), () =>
        {
            foreach (var message in encryptedMessages)
            {
                sslDecrypt.Transform(message, sslMessage);
            }
        }), null);
        output.WriteLine($"   cipher text of every message identical on both paths and OpenSSL's: {messagesMatch}");
        return met && messagesMatch;
    }

    /// <summary>
    /// Serves both directions despite its name, and needs outputs to be at least as long as inputs.
    /// </summary>
    private static void EncryptAll(Func<byte[], byte[]> transform, byte[][] inputs, byte[][] outputs)
    {
        for (var i = 0; i < inputs.Length; i++)
        {
            outputs[i] = transform(inputs[i]);
        }
    }

    /// <summary>
    /// Both actions are rated over the same byte count, so each must process exactly that many
    /// bytes per call.
    /// </summary>
    private static RatioFigure Ratio(long bytes, Action measured, Action reference) =>
        AlternatingRatio.Measure(Rounds, () => Rate(bytes, measured), () => Rate(bytes, reference));

    private static bool Report(TextWriter output, string what, RatioFigure figure, double? target)
    {
        var goal = target is { } t ? $"target >= {t:F1}" : "no target";
        output.WriteLine($"   {what,-23} {Mb(figure.Measured.Median),8:F1}   openssl {Mb(figure.Reference.Median),8:F1}   ratio {figure.Describe()}   {goal}");
        // Without a target the result is true; with one, a median equal to it passes.
        return target is null || figure.Ratio.Median >= target;
    }

    /// <summary>
    /// Sends the payload through openssl by way of files. Decryption reads the file that encryption
    /// has just written, so the order matters. A failing process throws and ends the benchmark,
    /// after the finally block has removed the folder. The times are only printed, while the match
    /// counts towards Run's result.
    /// </summary>
    private static (bool Matches, TimeSpan Encrypt, TimeSpan Decrypt) CompareWithOpenSslFiles(byte[] key, byte[] plain, byte[] encrypted)
    {
        var folder = Directory.CreateTempSubdirectory("packet-cipher-");
        try
        {
            string Path(string name) => System.IO.Path.Combine(folder.FullName, name);
            File.WriteAllBytes(Path("plain"), plain);
            var encryptTime = OpenSslCfb8.Transform(Path("plain"), Path("encrypted"), key, decrypt: false);
            var decryptTime = OpenSslCfb8.Transform(Path("encrypted"), Path("decrypted"), key, decrypt: true);
            var matches = File.ReadAllBytes(Path("encrypted")).AsSpan().SequenceEqual(encrypted)
                && File.ReadAllBytes(Path("decrypted")).AsSpan().SequenceEqual(plain);
            return (matches, encryptTime, decryptTime);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Bytes per second of one pass.</summary>
    private static double Rate(long bytes, Action run)
    {
        var start = Stopwatch.GetTimestamp();
        run();
        return bytes / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static double Mb(double bytesPerSecond) => bytesPerSecond / 1e6;
}
