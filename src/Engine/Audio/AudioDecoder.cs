/*
 * Picks a decoder by the leading bytes of the data, whatever the name says, and returns a clip of
 * interleaved floats. WAV is parsed here: DecodeWav walks the chunks and WavSamples converts the
 * sample bytes. OGG and MP3 go through NVorbis and NLayer, with ReadAll gathering their output
 * into one array. Data that is not recognised or not supported raises InvalidDataException in the
 * code here.
 */
using System.Buffers.Binary;
using NLayer;
using NVorbis;

namespace Engine.Audio;

/// <summary>Turns encoded sound files into clips.</summary>
internal static class AudioDecoder
{
    public static AudioClip Decode(string name, byte[] data)
    {
        if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            return DecodeWav(name, data);
        }

        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            return DecodeOgg(name, data);
        }

        // An MP3 starts with an ID3 tag or directly with a frame, whose first eleven bits are set:
        // FF FB passes, as FB & E0 is E0.
        if (data.Length >= 3 && (data.AsSpan(0, 3).SequenceEqual("ID3"u8) || (data[0] == 0xFF && (data[1] & 0xE0) == 0xE0)))
        {
            return DecodeMp3(name, data);
        }

        throw new InvalidDataException($"'{name}' is not WAV, OGG or MP3 data.");
    }

    private static AudioClip DecodeWav(string name, byte[] data)
    {
        int channels = 0, rate = 0, bits = 0, format = 0;
        // Chunks begin after "RIFF", the four-byte size and "WAVE".
        var offset = 12;
        while (offset + 8 <= data.Length)
        {
            var id = data.AsSpan(offset, 4);
            // Capped to the bytes that remain, so a truncated file or an oversized length still
            // yields the data present, and the cast to int cannot overflow.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset + 4)), (uint)(data.Length - offset - 8));
            var body = data.AsSpan(offset + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && size >= 26)
                {
                    // Extensible format: the real tag is the first two bytes of the sub-format GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The samples cannot be read without the format, so a format chunk must have set
                // the channels by now.
                if (channels == 0)
                {
                    throw new InvalidDataException($"'{name}': the WAV data comes before its format.");
                }

                return new AudioClip(name, WavSamples(name, body, format, bits), channels, rate);
            }

            // Chunks are padded to an even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            offset += 8 + size + (size & 1);
        }

        throw new InvalidDataException($"'{name}': the WAV has no data chunk.");
    }

    private static float[] WavSamples(string name, ReadOnlySpan<byte> body, int format, int bits)
    {
        var bytes = bits / 8;
        // Whole samples only: 7 bytes of 16-bit data give 3. The zero test avoids a division by
        // zero when bits is below 8.
        var count = bytes == 0 ? 0 : body.Length / bytes;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = body.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned around 128, so 0 becomes -1. The 24-bit bytes fill the
            // top of an int to put their sign in its sign bit, hence the 32-bit divisor: 00 00 80
            // becomes -1.
            samples[i] = (format, bits) switch
            {
                (1, 8) => (s[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 24) => ((s[0] << 8) | (s[1] << 16) | (s[2] << 24)) / 2147483648f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => throw new InvalidDataException($"'{name}': WAV format {format} with {bits} bits is not supported."),
            };
        }

        return samples;
    }

    private static AudioClip DecodeOgg(string name, byte[] data)
    {
        using var reader = new VorbisReader(new MemoryStream(data), closeOnDispose: true);
        // TotalSamples counts per channel, while the buffer holds the samples of all channels.
        var samples = ReadAll((buffer, offset, count) => reader.ReadSamples(buffer, offset, count), reader.TotalSamples * reader.Channels);
        return new AudioClip(name, samples, reader.Channels, reader.SampleRate);
    }

    private static AudioClip DecodeMp3(string name, byte[] data)
    {
        using var file = new MpegFile(new MemoryStream(data));
        // Length is in bytes of decoded floats, so the division gives a sample count.
        var samples = ReadAll((buffer, offset, count) => file.ReadSamples(buffer, offset, count), file.Length / sizeof(float));
        return new AudioClip(name, samples, file.Channels, file.SampleRate);
    }

    private static float[] ReadAll(Func<float[], int, int, int> read, long expected)
    {
        // The expected count is only a first guess; the lower bound covers zero or negative values
        // and keeps the doubling below effective.
        var buffer = new float[Math.Clamp(expected, 4096, int.MaxValue / 2)];
        var total = 0;
        while (true)
        {
            // Growing has to come before the read: a request for zero samples would return 0 and
            // look like the end.
            if (total == buffer.Length)
            {
                Array.Resize(ref buffer, buffer.Length * 2);
            }

            var n = read(buffer, total, buffer.Length - total);
            if (n <= 0)
            {
                break;
            }

            total += n;
        }

        // Cuts the unused tail, which would otherwise count as silence in the clip's length.
        Array.Resize(ref buffer, total);
        return buffer;
    }
}
