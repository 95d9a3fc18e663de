using System.Diagnostics;

namespace Bench.Net;

/// <summary>Runs the openssl command line on the same cipher: whole-file encryption and decryption, to check the cipher text.</summary>
internal static class OpenSslCfb8
{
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
