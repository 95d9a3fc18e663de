/*
 * Drives the receive path harness with inputs from one of two sources, the fuzzer or a random
 * generator, or writes the seed files a fuzzing session starts from. In each input the first byte
 * is the harness's mode and the rest is the peer's byte stream.
 */
using System.Diagnostics;
using Engine.Services;
using Host.Net;
using NetFuzz;
using SharpFuzz;

// Under afl-fuzz: one input per run from the fuzzer. "--seeds DIR" writes the starting inputs;
// "--random SECONDS" runs random inputs through the same harness without a fuzzer.
Log.WriteToConsole = false;
switch (args)
{
    case ["--seeds", var folder]:
        WriteSeeds(folder);
        return 0;
    case ["--random", var seconds]:
        return RandomRun(TimeSpan.FromSeconds(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture)));
    // An option without its value matches neither pattern above and also lands here.
    default:
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            ReceivePathHarness.Run(memory.ToArray());
        });
        return 0;
}

static void WriteSeeds(string folder)
{
    Directory.CreateDirectory(folder);
    byte[] Frame(bool main, byte index, ushort module, ushort function, int payloadLength)
    {
        var frame = new byte[FrameCodec.FrameSize(main, payloadLength)];
        FrameCodec.WriteFrame(frame, main, index, module, function, Utils.EncryptBytes(new byte[payloadLength], isMain: false));
        return frame;
    }

    // The leading mode byte sets bit 0 for a main connection, bit 1 for a server key, bits 2 and 3
    // for the chunk size and the high half for the key code. So 0x0D cuts arrivals into 1 + 3 * 7
    // = 22 bytes, and 0x33 installs key code 3, matching the frame's index 3.
    var seeds = new Dictionary<string, byte[]>
    {
        ["main-frame"] = [0x01, .. Frame(true, 0, 2, 1, 20)],
        ["other-frame"] = [0x00, .. Frame(false, 0, 3, 2, 9)],
        ["two-frames-chunked"] = [0x0D, .. Frame(true, 0, 1, 1, 8), .. Frame(true, 0, 1, 2, 40)],
        ["server-key-index"] = [0x33, .. Frame(true, 3, 1, 1, 16)],
        ["zero-length"] = [0x01, 0, 0, 0, 0, .. Frame(true, 0, 1, 1, 4)],
        ["short-body"] = [0x01, 0, 0, 0, 2, 0, 1],
    };
    foreach (var (name, bytes) in seeds)
    {
        File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }
}

static int RandomRun(TimeSpan duration)
{
    var random = new Random(Environment.TickCount);
    var total = Stopwatch.StartNew();
    var slowest = TimeSpan.Zero;
    long runs = 0;
    while (total.Elapsed < duration)
    {
        var input = new byte[random.Next(1, 2048)];
        random.NextBytes(input);
        // Mostly plausible lengths, so bodies get parsed and decrypted rather than refused at once.
        if (input.Length > 5 && random.Next(4) != 0)
        {
            // Byte 0 stays the random mode. With the high byte first, the length is then at most 7
            // * 256 + 255 = 2047.
            input[1] = 0;
            input[2] = 0;
            input[3] = (byte)random.Next(8);
        }

        var start = Stopwatch.GetTimestamp();
        try
        {
            ReceivePathHarness.Run(input);
        }
        catch (Exception e)
        {
            // The number counts completed runs, so a crash on the first input writes crash-0.bin
            // in the current directory.
            var file = Path.GetFullPath($"crash-{runs}.bin");
            File.WriteAllBytes(file, input);
            Console.WriteLine($"crash after {runs} runs: {e.GetType().Name}: {e.Message}; input saved to {file}");
            return 1;
        }

        var elapsed = Stopwatch.GetElapsedTime(start);
        slowest = elapsed > slowest ? elapsed : slowest;
        runs++;
    }

    Console.WriteLine($"random inputs: {runs} runs in {total.Elapsed.TotalSeconds:F0} s, no crash; slowest run {slowest.TotalMilliseconds:F1} ms");
    // A single run longer than one second fails the session even without a crash.
    return slowest > TimeSpan.FromSeconds(1) ? 1 : 0;
}
