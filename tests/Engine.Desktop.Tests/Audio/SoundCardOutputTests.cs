using System.Diagnostics;
using Engine.Audio;
using Engine.Desktop.Audio;
using Engine.Desktop.Services;
using Engine.Headless;
using Engine.Scene;
using TestSupport;

namespace Engine.Desktop.Tests.Audio;

/// <summary>
/// Sound really leaves the process: a private PulseAudio server with a null sink stands in for the
/// sound card, and its monitor is recorded while a sine plays.
/// </summary>
public sealed class SoundCardOutputTests : IDisposable
{
    private readonly string _runtimeDir = Directory.CreateTempSubdirectory("pulse").FullName;
    private readonly Process _server;
    private long _recordedBytes;

    public SoundCardOutputTests()
    {
        var info = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=capture" })
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["XDG_RUNTIME_DIR"] = _runtimeDir;
        _server = RequiredTool.Start(info);

        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var socket = Path.Combine(_runtimeDir, "pulse", "native");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
        }

        NativeEnvironment.Set("PULSE_SERVER", "unix:" + socket);
    }

    public void Dispose()
    {
        NativeEnvironment.Set("PULSE_SERVER", null);
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(2000);
        }

        _server.Dispose();
        Directory.Delete(_runtimeDir, recursive: true);
    }

    [Fact]
    public async Task Playing_source_is_heard_on_the_sound_device()
    {
        using var runner = new HeadlessRunner();
        var output = RaylibAudioOutput.TryOpen();
        Assert.NotNull(output);
        runner.Runtime.Audio.Output = output;
        var source = new SceneObject("tone").AddComponent<AudioSource>();
        source.Clip = Sine(seconds: 20f, amplitude: 0.5f);
        using var recorder = Record();
        var recorded = new MemoryStream();
        var copy = Task.Run(async () =>
        {
            var buffer = new byte[8192];
            int n;
            while ((n = await recorder.StandardOutput.BaseStream.ReadAsync(buffer)) > 0)
            {
                lock (recorded)
                {
                    recorded.Write(buffer, 0, n);
                }

                Interlocked.Add(ref _recordedBytes, n);
            }
        });

        source.Play();
        var clock = Stopwatch.StartNew();
        // The recorder delivers in large chunks; play until a second of sound has come through.
        while (Interlocked.Read(ref _recordedBytes) < 48000 * 8 && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            runner.Step();
            Thread.Sleep(5);
        }

        var problems = recorder.HasExited ? await recorder.StandardError.ReadToEndAsync() : string.Empty;
        recorder.Kill();
        await copy.WaitAsync(TimeSpan.FromSeconds(5));
        byte[] bytes;
        lock (recorded)
        {
            bytes = recorded.ToArray();
        }

        var samples = Floats(bytes);
        Assert.True(samples.Length > 48000, $"recorded {samples.Length} samples {problems}");
        var rms = Math.Sqrt(samples.Select(s => (double)s * s).Average());
        Assert.InRange(rms, 0.1, 0.5);
    }

    private Process Record()
    {
        var info = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-d", "capture.monitor", "--raw", "--format=float32le", "--channels=2", "--rate=48000" })
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["PULSE_SERVER"] = Environment.GetEnvironmentVariable("PULSE_SERVER");
        return RequiredTool.Start(info);
    }

    private static float[] Floats(byte[] bytes)
    {
        var result = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, result, 0, result.Length * 4);
        return result;
    }

    private static AudioClip Sine(float seconds, float amplitude)
    {
        const int rate = 48000;
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = amplitude * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        }

        return new AudioClip("sine", samples, 1, rate);
    }
}
