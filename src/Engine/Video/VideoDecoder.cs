using System.Collections.Concurrent;
using FFMpegCore;
using FFMpegCore.Pipes;

namespace Engine.Video;

/// <summary>
/// Runs ffmpeg on a worker thread: probes the source, then pipes its frames as raw RGBA (rows
/// flipped to bottom-up, the texture order) into a short queue the main thread drains.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    private const int QueuedFrames = 6;

    private readonly BlockingCollection<byte[]> _frames = new(QueuedFrames);
    private readonly ConcurrentBag<byte[]> _spare = [];
    private readonly CancellationTokenSource _cancel = new();
    private bool _finished;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public double FrameRate { get; private set; }

    /// <summary>Set once ffmpeg has delivered every frame.</summary>
    public bool Finished
    {
        get => Volatile.Read(ref _finished);
        private set => Volatile.Write(ref _finished, value);
    }

    /// <summary>Finds ffmpeg and ffprobe in a folder, or on the PATH when the folder is null.</summary>
    public static bool ToolsPresent(string? folder)
    {
        var dirs = folder is null ? (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator) : [folder];
        return new[] { "ffmpeg", "ffprobe" }.All(tool => dirs.Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool))));
    }

    /// <summary>Probes, reports the size through <paramref name="prepared"/>, then decodes until the end or cancellation.</summary>
    public async Task RunAsync(string source, string? binaryFolder, Action prepared)
    {
        var options = binaryFolder is null ? new FFOptions() : new FFOptions { BinaryFolder = binaryFolder };
        var isUrl = Uri.TryCreate(source, UriKind.Absolute, out var uri) && !uri.IsFile;
        var analysis = isUrl
            ? await FFProbe.AnalyseAsync(uri!, options, cancellationToken: _cancel.Token).ConfigureAwait(false)
            : await FFProbe.AnalyseAsync(source, options, cancellationToken: _cancel.Token).ConfigureAwait(false);
        var video = analysis.PrimaryVideoStream ?? throw new InvalidDataException("the source has no video stream");
        Width = video.Width.GetValueOrDefault();
        Height = video.Height.GetValueOrDefault();
        FrameRate = video.AverageFrameRate > 0 ? video.AverageFrameRate : 30;
        if (Width <= 0 || Height <= 0)
        {
            throw new InvalidDataException("the video stream has no size");
        }

        prepared();

        var frameBytes = Width * Height * 4;
        // ffmpeg may exit with frames still in the pipe while the queue is full: the reader follows
        // only this decoder's cancellation, not the process's end.
        var token = _cancel.Token;
        var sink = new StreamPipeSink(async (stream, _) =>
        {
            while (!token.IsCancellationRequested)
            {
                var buffer = _spare.TryTake(out var b) && b.Length == frameBytes ? b : new byte[frameBytes];
                if (!await ReadFull(stream, buffer, token).ConfigureAwait(false))
                {
                    // The end of the pipe, not the end of the process, says every frame is queued.
                    Finished = true;
                    break;
                }

                _frames.Add(buffer, token);
            }
        });
        var input = isUrl ? FFMpegArguments.FromUrlInput(uri!) : FFMpegArguments.FromFileInput(source);
        await input
            .OutputToPipe(sink, o => o.ForceFormat("rawvideo").WithCustomArgument("-pix_fmt rgba -vf vflip"))
            .CancellableThrough(_cancel.Token)
            .ProcessAsynchronously(throwOnError: true, options)
            .ConfigureAwait(false);
    }

    /// <summary>The next decoded frame, if one is waiting.</summary>
    public bool TryTakeFrame(out byte[] frame) => _frames.TryTake(out frame!);

    /// <summary>Gives a frame's memory back for the decoder to fill again.</summary>
    public void Recycle(byte[] frame) => _spare.Add(frame);

    public bool HasQueuedFrames => _frames.Count > 0;

    public void Dispose()
    {
        _cancel.Cancel();
        while (_frames.TryTake(out _))
        {
        }
    }

    private static async Task<bool> ReadFull(Stream stream, byte[] buffer, CancellationToken token)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(read), token).ConfigureAwait(false);
            if (n == 0)
            {
                return false;
            }

            read += n;
        }

        return true;
    }
}
