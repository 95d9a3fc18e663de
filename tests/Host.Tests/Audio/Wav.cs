/*
 * Writes a complete PCM WAV file in memory: the 44-byte header, field by field at its fixed
 * offsets and little-endian, then one 16-bit sample per frame.
 */
using System.Buffers.Binary;

namespace Host.Tests.Audio;

/// <summary>Mono 16-bit WAV files of a sine, for sounds the tests load through the content system.</summary>
internal static class Wav
{
    public const int Rate = 22050;

    public static byte[] Sine(float seconds, float frequency = 440f)
    {
        var frames = (int)(seconds * Rate);
        // Half a second gives 11025 frames and 22094 bytes. The RIFF size leaves out its first 8
        // bytes, so it is 22086, and the data size is 22050. A length of 0 gives just the header.
        var wav = new byte[44 + (frames * 2)];
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), Rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), frames * 2);
        for (var i = 0; i < frames; i++)
        {
            // Half of full scale, so peaks stay near 16383 and cannot overflow the short.
            var sample = (short)(0.5f * short.MaxValue * MathF.Sin(2 * MathF.PI * frequency * i / Rate));
            BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(44 + (i * 2)), sample);
        }

        return wav;
    }
}
