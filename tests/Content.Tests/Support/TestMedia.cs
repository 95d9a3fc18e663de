using System.Buffers.Binary;
using System.Collections.Concurrent;
using TestSupport;

namespace Content.Tests.Support;

/// <summary>
/// Real media files for content tests: WAV written here, OGG and MP3 encoded from it by the ffmpeg
/// command, and a font found through fontconfig. CI installs ffmpeg and fonts; a missing tool fails
/// the test with a message saying what to install.
/// </summary>
public static class TestMedia
{
    public const int Frequency = 22050;
    public const float Seconds = 0.5f;
    public const float Amplitude = 0.5f;

    private static readonly ConcurrentDictionary<string, Lazy<byte[]>> Encoded = new(StringComparer.Ordinal);
    private static readonly Lazy<string> FontFile = new(() => FindFont("sans:lang=en:fontformat=TrueType"));
    private static readonly Lazy<string> MonospaceFile = new(() => FindFont("monospace:lang=en:fontformat=TrueType"));

    /// <summary>A 440 Hz sine of <see cref="Seconds"/> at <see cref="Amplitude"/>, 16-bit PCM, one or two channels.</summary>
    public static byte[] Wav(int channels = 1)
    {
        var frames = (int)(Frequency * Seconds);
        var data = frames * channels * 2;
        var wav = new byte[44 + data];
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), Frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), data);
        for (var i = 0; i < frames; i++)
        {
            var sample = (short)(Amplitude * short.MaxValue * MathF.Sin(2 * MathF.PI * 440 * i / Frequency));
            for (var c = 0; c < channels; c++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(44 + ((i * channels) + c) * 2), sample);
            }
        }

        return wav;
    }

    /// <summary>The stereo <see cref="Wav"/> encoded by ffmpeg as "ogg" (Vorbis) or "mp3"; made once per run.</summary>
    public static byte[] Encode(string extension) => Encoded.GetOrAdd(extension, e => new Lazy<byte[]>(() => RunFfmpeg(e))).Value;

    /// <summary>A TrueType font file of the system (not a collection), found by fc-match.</summary>
    public static string FontPath => FontFile.Value;

    /// <summary>
    /// A font collection made here of two system fonts: face 0 the sans font of <see cref="FontPath"/>,
    /// face 1 a monospaced one. Each face's table offsets are moved to count from the collection's start.
    /// </summary>
    public static byte[] FontCollection()
    {
        byte[][] faces = [File.ReadAllBytes(FontPath), File.ReadAllBytes(MonospaceFile.Value)];
        var starts = new int[faces.Length];
        var length = 12 + 4 * faces.Length;
        for (var i = 0; i < faces.Length; i++)
        {
            starts[i] = length;
            length += (faces[i].Length + 3) & ~3;
        }

        var collection = new byte[length];
        "ttcf"u8.CopyTo(collection);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteInt32BigEndian(collection.AsSpan(8), faces.Length);
        for (var i = 0; i < faces.Length; i++)
        {
            var start = starts[i];
            BinaryPrimitives.WriteInt32BigEndian(collection.AsSpan(12 + 4 * i), start);
            faces[i].CopyTo(collection, start);
            var tables = BinaryPrimitives.ReadUInt16BigEndian(collection.AsSpan(start + 4));
            for (var t = 0; t < tables; t++)
            {
                var offset = collection.AsSpan(start + 12 + 16 * t + 8, 4);
                BinaryPrimitives.WriteInt32BigEndian(offset, BinaryPrimitives.ReadInt32BigEndian(offset) + start);
            }
        }

        return collection;
    }

    private static byte[] RunFfmpeg(string extension)
    {
        var folder = Directory.CreateTempSubdirectory("content-media").FullName;
        try
        {
            var input = Path.Combine(folder, "tone.wav");
            var output = Path.Combine(folder, "tone." + extension);
            File.WriteAllBytes(input, Wav(channels: 2));
            RequiredTool.Ffmpeg("-i", input, "-c:a", extension == "ogg" ? "libvorbis" : "libmp3lame", output);
            return File.ReadAllBytes(output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string FindFont(string pattern)
    {
        var path = RequiredTool.Run("fc-match", "-f", "%{file}", pattern).Output.Trim();
        Assert.True(File.Exists(path) && !path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase), $"fc-match found no single-face TrueType font for '{pattern}' (it said '{path}'); install fonts-dejavu-core.");
        return path;
    }
}
