using System.Diagnostics;
using System.Globalization;

namespace Bench.Net;

/// <summary>Runs the openssl command line on the same cipher: its speed test and whole-file encryption.</summary>
internal static class OpenSslCfb8
{
    /// <summary>Bytes per second of <c>openssl speed -evp aes-128-cfb8</c> at one buffer size.</summary>
    public static double Speed(int bytes, bool decrypt, int seconds)
    {
        var arguments = $"speed -evp aes-128-cfb8 -seconds {seconds} -bytes {bytes} -mr" + (decrypt ? " -decrypt" : string.Empty);
        var output = Run(arguments, out _);
        // Machine-readable result line: +F:<n>:<cipher>:<bytes per second>
        var line = output.Split('\n').Last(l => l.StartsWith("+F:", StringComparison.Ordinal));
        return double.Parse(line[(line.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);
    }

    /// <summary>Transforms a file with <c>openssl enc</c> and returns the wall time, process start included.</summary>
    public static TimeSpan Transform(string input, string output, byte[] key, bool decrypt)
    {
        var arguments = $"enc -aes-128-cfb8 {(decrypt ? "-d " : string.Empty)}-nopad -K {Convert.ToHexStringLower(key)} -iv {new string('0', 32)} -in {input} -out {output}";
        Run(arguments, out var elapsed);
        return elapsed;
    }

    private static string Run(string arguments, out TimeSpan elapsed)
    {
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(new ProcessStartInfo("openssl", arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("openssl did not start");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        elapsed = Stopwatch.GetElapsedTime(start);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"openssl {arguments} failed: {stderr.Result}");
        }

        return stdout;
    }
}
