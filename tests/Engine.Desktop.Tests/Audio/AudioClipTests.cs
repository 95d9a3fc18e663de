/*
 * Checks AudioClip.Decode on WAV bytes that Wav builds in memory, on OGG and MP3 files made by
 * FfmpegTool, and on input it must refuse. The hand-built header lets a test choose format, bit
 * depth, channels, rate and data, so the expected samples can be worked out exactly.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Desktop.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Format 1 is integer PCM and 3 is IEEE float. 8-bit samples are unsigned around 128, so 255
    /// gives 127 / 128 = 0.9921875 and 0 gives -1. Wider ones are signed and little-endian: the
    /// 24-bit bytes 0, 0, 0x40 are 0x400000 / 0x800000 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 128, 255, 0 }, new[] { 0f, 0.9921875f, -1f })]
    [InlineData(1, 16, new byte[] { 0, 0, 0xFF, 0x7F, 0, 0x80 }, new[] { 0f, 0.99997f, -1f })]
    [InlineData(1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(3, 32, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0x80, 0xBE }, new[] { 0.5f, -0.25f })]
    public void Wav_samples_of_each_format_decode_to_floats(int format, int bits, byte[] data, float[] expected)
    {
        var clip = AudioClip.Decode("tone", Wav(format, bits, channels: 1, rate: 8000, data));

        Assert.Equal(1, clip.Channels);
        Assert.Equal(8000, clip.Frequency);
        Assert.Equal(expected.Length, clip.Samples.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], clip.Samples[i], 0.0001f);
        }
    }

    [Fact]
    public void Wav_length_counts_frames_of_all_channels()
    {
        // 2 channels of 2 bytes over 500 frames, at 1000 frames a second, last 0.5 s. Counting
        // single samples would give 1 s.
        var clip = AudioClip.Decode("stereo", Wav(1, 16, channels: 2, rate: 1000, new byte[2 * 2 * 500]));

        Assert.Equal(500, clip.FrameCount);
        Assert.Equal(0.5f, clip.Length, 0.0001f);
    }

    [Theory]
    [InlineData("tone.ogg", "libvorbis", 1, 22050)]
    [InlineData("tone.mp3", "libmp3lame", 2, 44100)]
    public void Compressed_clips_decode_to_their_length_and_layout(string file, string codec, int channels, int rate)
    {
        var path = FfmpegTool.Make(file, "-f", "lavfi", "-i", $"sine=frequency=440:duration=0.5:sample_rate={rate}", "-ac", channels.ToString(System.Globalization.CultureInfo.InvariantCulture), "-c:a", codec);

        var clip = AudioClip.Decode(file, File.ReadAllBytes(path));

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        // Lossy codecs may pad the ends, so the length only has to lie near 0.5 s.
        Assert.InRange(clip.Length, 0.45f, 0.6f);
        // The generator's sine peaks at 1/8 (3 dB less once spread to two channels).
        Assert.InRange(clip.Samples.Max(), 0.07f, 0.15f);
    }

    [Fact]
    public void Bytes_that_are_no_sound_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => AudioClip.Decode("text", "hello world"u8.ToArray()));
        // Twenty bytes keep the RIFF, WAVE and "fmt " marks but cut off the format fields, which
        // start at offset 20.
        var truncated = Wav(1, 16, 1, 8000, new byte[4])[..20];
        Assert.Throws<InvalidDataException>(() => AudioClip.Decode("cut", truncated));
    }

    /// <summary>
    /// Writes a 44-byte header (12 for RIFF, 24 for the format chunk, 8 for the data chunk head)
    /// and then the data as given. The caller must pass bytes that fit the stated bit depth and
    /// channels.
    /// </summary>
    internal static byte[] Wav(int format, int bits, int channels, int rate, byte[] data)
    {
        var bytes = new byte[44 + data.Length];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes: 44 + n - 8 = 36 + n.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data.Length);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second: 8000 frames of one 16-bit channel give 16000.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * bits / 8);
        // Bytes per frame: two 16-bit channels give 4.
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length);
        data.CopyTo(s[44..]);
        return bytes;
    }
}
