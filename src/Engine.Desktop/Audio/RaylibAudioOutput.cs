using Engine.Audio;
using Engine.Services;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// The sound card through a raylib audio stream, filled from the mixer on the main thread each
/// frame. <see cref="TryOpen"/> gives null when no device opens, so the caller keeps the silent output.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int BufferFrames = 2048;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;

    private RaylibAudioOutput(AudioStream stream)
    {
        _stream = stream;
    }

    public int SampleRate => 48000;

    public int Channels => 2;

    /// <summary>After a refill the device holds the new block and, on average, half of the one playing.</summary>
    public double Latency => 1.5 * BufferFrames / SampleRate;

    public static RaylibAudioOutput? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; audio runs silently (sources still keep time).");
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(48000, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            Log.Warning("The sound device opened but refused a stream; audio runs silently.");
            return null;
        }

        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream);
    }

    public void Update(AudioMixer mixer, double elapsedSeconds)
    {
        // The stream double-buffers: refill each half the device has finished with.
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            mixer.Mix(_buffer, BufferFrames);
            fixed (float* data = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, data, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (_stream.Buffer == 0)
        {
            return;
        }

        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _stream = default;
    }
}
