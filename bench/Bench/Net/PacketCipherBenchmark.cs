using System.Diagnostics;
using System.Text;
using Host.Net;

namespace Bench.Net;

/// <summary>The packet cipher against OpenSSL's AES-128-CFB8 on one 64 MB payload and on 100-byte messages.</summary>
public sealed class PacketCipherBenchmark : IBenchmark
{
    private const int LargeBytes = 64 << 20;
    private const int SmallBytes = 100;
    private const int SmallMessages = 200_000;
    private const double EncryptTarget = 0.9;
    private const double DecryptTarget = 5.0;

    public string Name => "packet-cipher";

    public string Description => "AES-128-CFB8 packet cipher vs openssl, 64 MB and 100-byte messages";

    public bool Run(TextWriter output)
    {
        var key = Encoding.UTF8.GetBytes(NetSettings.DefaultKey);
        using var cipher = new Cfb8Cipher(key);
        var met = true;

        var plain = new byte[LargeBytes];
        new Random(7).NextBytes(plain);
        var encrypted = Array.Empty<byte>();
        var encryptRate = BestRate(LargeBytes, 2, () => encrypted = cipher.Encrypt(plain));
        var serial = Array.Empty<byte>();
        var serialRate = BestRate(LargeBytes, 1, () => serial = cipher.DecryptSerial(encrypted));
        var fast = new byte[LargeBytes];
        var fastRate = BestRate(LargeBytes, 3, () => cipher.Decrypt(encrypted, fast));
        var identical = fast.AsSpan().SequenceEqual(serial) && fast.AsSpan().SequenceEqual(plain);
        var (opensslMatches, encTime, decTime) = CompareWithOpenSslFiles(key, plain, encrypted);

        var sslEncrypt = OpenSslCfb8.Speed(65536, decrypt: false, seconds: 2);
        var sslDecrypt = OpenSslCfb8.Speed(65536, decrypt: true, seconds: 2);
        output.WriteLine("   64 MB payload (MB/s; openssl speed with 64 KB buffers)");
        met &= Report(output, "encrypt", encryptRate, sslEncrypt, EncryptTarget);
        output.WriteLine($"   decrypt serial        {Mb(serialRate),8:F1}   ({serialRate / sslDecrypt:F2} x openssl)");
        met &= Report(output, "decrypt fast path", fastRate, sslDecrypt, DecryptTarget);
        output.WriteLine($"   fast path output identical to serial form and to the plain text: {identical}");
        output.WriteLine($"   openssl enc on the same 64 MB: cipher text identical {opensslMatches}; enc {encTime.TotalSeconds:F2} s, dec {decTime.TotalSeconds:F2} s (process start included)");
        met &= identical && opensslMatches;

        var messages = new byte[SmallMessages][];
        for (var i = 0; i < messages.Length; i++)
        {
            messages[i] = plain.AsSpan(i * SmallBytes % (LargeBytes - SmallBytes), SmallBytes).ToArray();
        }

        var encryptedMessages = new byte[SmallMessages][];
        var smallEncrypt = BestRate((long)SmallMessages * SmallBytes, 3, () =>
        {
            for (var i = 0; i < messages.Length; i++)
            {
                encryptedMessages[i] = cipher.Encrypt(messages[i]);
            }
        });
        var smallDecrypt = BestRate((long)SmallMessages * SmallBytes, 3, () =>
        {
            for (var i = 0; i < messages.Length; i++)
            {
                cipher.Decrypt(encryptedMessages[i]);
            }
        });
        var smallSslEncrypt = OpenSslCfb8.Speed(SmallBytes, decrypt: false, seconds: 2);
        var smallSslDecrypt = OpenSslCfb8.Speed(SmallBytes, decrypt: true, seconds: 2);
        var (evpEncrypt, evpMatches) = EvpMessageRate(key, messages, encryptedMessages);
        output.WriteLine("   100-byte messages (MB/s, one call per message, new array each)");
        met &= Report(output, "encrypt", smallEncrypt, evpEncrypt, EncryptTarget);
        output.WriteLine("      (openssl: EVP in this process, a fresh zero IV per message as the protocol needs;");
        output.WriteLine($"       its cipher text identical to ours: {evpMatches})");
        output.WriteLine($"   encrypt vs openssl speed's endless stream (no IV reset) {smallEncrypt / smallSslEncrypt:F2} (no target: a different job)");
        met &= evpMatches;
        output.WriteLine($"   decrypt fast path     {Mb(smallDecrypt),8:F1}   openssl {Mb(smallSslDecrypt),8:F1}   ratio {smallDecrypt / smallSslDecrypt:F2}   (no target)");
        return met;
    }

    private static (double Rate, bool Matches) EvpMessageRate(byte[] key, byte[][] messages, byte[][] expected)
    {
        using var openssl = new OpenSslEvpCfb8(key);
        var output = new byte[messages[0].Length];
        var matches = true;
        for (var i = 0; i < messages.Length; i++)
        {
            openssl.EncryptMessage(messages[i], output);
            matches &= output.AsSpan().SequenceEqual(expected[i]);
        }

        var rate = BestRate((long)messages.Length * output.Length, 3, () =>
        {
            foreach (var message in messages)
            {
                openssl.EncryptMessage(message, output);
            }
        });
        return (rate, matches);
    }

    private static bool Report(TextWriter output, string what, double rate, double openssl, double target)
    {
        var ratio = rate / openssl;
        output.WriteLine($"   {what,-21} {Mb(rate),8:F1}   openssl {Mb(openssl),8:F1}   ratio {ratio:F2}   target >= {target:F1}");
        return ratio >= target;
    }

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

    private static double BestRate(long bytes, int rounds, Action run)
    {
        var best = TimeSpan.MaxValue;
        for (var i = 0; i < rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            run();
            var elapsed = Stopwatch.GetElapsedTime(start);
            best = elapsed < best ? elapsed : best;
        }

        return bytes / best.TotalSeconds;
    }

    private static double Mb(double bytesPerSecond) => bytesPerSecond / 1e6;
}
