using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// A PulseAudio server of the test's own (its own runtime folder and socket, so parallel tests and
/// the user's sound server stay apart) with a null sink standing in for the sound card, whose
/// monitor can be recorded. Point the sound library at <see cref="ServerAddress"/> (PULSE_SERVER).
/// </summary>
public sealed class PrivatePulseAudio : IDisposable
{
    public const int Rate = 48000;
    public const int Channels = 2;

    private readonly string _runtimeDir = Directory.CreateTempSubdirectory("pulse").FullName;
    private readonly Process _server;

    public PrivatePulseAudio()
    {
        var info = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=capture" })
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["XDG_RUNTIME_DIR"] = _runtimeDir;
        try
        {
            _server = RequiredTool.Start(info);
        }
        catch (InvalidOperationException)
        {
            Directory.Delete(_runtimeDir, recursive: true);
            throw;
        }

        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var socket = Path.Combine(_runtimeDir, "pulse", "native");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
        }

        ServerAddress = "unix:" + socket;
    }

    public string ServerAddress { get; }

    /// <summary>Starts recording what the null sink plays: interleaved stereo floats at 48 kHz.</summary>
    public Recording Record() => new(ServerAddress);

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(2000);
        }

        _server.Dispose();
        Directory.Delete(_runtimeDir, recursive: true);
    }

    /// <summary>A recorder of the sink's monitor, copying what it hears in the background.</summary>
    public sealed class Recording : IDisposable
    {
        private readonly Process _recorder;
        private readonly MemoryStream _recorded = new();
        private readonly Task _copy;

        internal Recording(string server)
        {
            var info = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-d", "capture.monitor", "--raw", "--format=float32le", $"--channels={Channels}", $"--rate={Rate}" })
            {
                info.ArgumentList.Add(a);
            }

            info.Environment["PULSE_SERVER"] = server;
            _recorder = RequiredTool.Start(info);

            _copy = Task.Run(async () =>
            {
                var buffer = new byte[8192];
                int n;
                while ((n = await _recorder.StandardOutput.BaseStream.ReadAsync(buffer)) > 0)
                {
                    lock (_recorded)
                    {
                        _recorded.Write(buffer, 0, n);
                    }
                }
            });
        }

        /// <summary>Seconds of sound recorded so far.</summary>
        public double Seconds
        {
            get
            {
                lock (_recorded)
                {
                    return _recorded.Length / (4.0 * Channels * Rate);
                }
            }
        }

        /// <summary>Everything recorded so far, interleaved stereo.</summary>
        public float[] Samples()
        {
            lock (_recorded)
            {
                var result = new float[_recorded.Length / 4];
                Buffer.BlockCopy(_recorded.GetBuffer(), 0, result, 0, result.Length * 4);
                return result;
            }
        }

        /// <summary>Why the recorder stopped early, when it did.</summary>
        public string Problems => _recorder.HasExited ? _recorder.StandardError.ReadToEnd() : string.Empty;

        public void Dispose()
        {
            if (!_recorder.HasExited)
            {
                _recorder.Kill();
            }

            _copy.Wait(TimeSpan.FromSeconds(5));
            _recorder.Dispose();
        }
    }
}
