/*
 * Drives one decoder at a time from Play to the end, an error or Stop. Play starts a worker that
 * probes the source and posts OnPrepared to the main thread, which sizes the texture; OnUpdate
 * then moves due frames from the decoder's queue into that texture, and Draw shows it as an
 * overlay. The worker touches no player state directly: it posts to the main thread, where a
 * callback counts only if its decoder is still the current one.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;

namespace Engine.Video;

/// <summary>
/// Plays a video file or URL through ffmpeg into <see cref="TargetTexture"/>, shown over
/// everything (scaled to fit) while <see cref="FullScreen"/> is on. Decoding runs on a worker;
/// events arrive on the main thread.
/// </summary>
public sealed class VideoPlayer : Component, IOverlayDrawable
{
    /// <summary>A file path or an absolute URL.</summary>
    public string Source = string.Empty;
    public bool PlayOnStart;
    public bool FullScreen = true;
    public int SortingOrderOnTop = short.MaxValue;

    private readonly Mesh _quad = new();
    private readonly Material _material = new(ShaderNames.UI);
    private VideoDecoder? _decoder;
    private double _playTime;
    private int _framesShown;
    private bool _ended;
    /// <summary>
    /// The buffer last uploaded; it goes back to the decoder only once the next frame has replaced
    /// it.
    /// </summary>
    private byte[]? _lastFrame;

    /// <summary>Raised when the source was probed and the target texture has its size.</summary>
    public event Action<VideoPlayer>? Prepared;

    public event Action<VideoPlayer>? EndReached;

    /// <summary>Raised with a reason when the video cannot play (no ffmpeg, a bad source).</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Folder holding ffmpeg and ffprobe; null searches the PATH.</summary>
    public static string? BinaryFolder { get; set; }

    public Texture2D? TargetTexture { get; private set; }

    public bool IsPrepared { get; private set; }

    /// <summary>
    /// True from the moment Play starts a decoder, so also while the source is still being probed.
    /// </summary>
    public bool IsPlaying => _decoder is not null && !_ended;

    /// <summary>Frames put into the texture since <see cref="Play"/>.</summary>
    public int FramesShown => _framesShown;

    /// <summary>
    /// Draw uses TargetTexture without a null check and relies on this condition. Stop leaves the
    /// frame count alone, so the last picture stays visible until Play resets it.
    /// </summary>
    public bool IsVisible => FullScreen && IsActiveAndEnabled && _framesShown > 0 && TargetTexture is not null;

    public int SortingOrder => SortingOrderOnTop;

    public void Play()
    {
        Stop();
        _ended = false;
        _framesShown = 0;
        _playTime = 0;
        IsPrepared = false;
        var source = Source;
        // Checked before any worker starts, so this error reaches handlers before Play returns.
        if (!VideoDecoder.ToolsPresent(BinaryFolder))
        {
            Fail($"ffmpeg is not installed (Debian: apt-get install ffmpeg); video '{source}' cannot play.");
            return;
        }

        var decoder = new VideoDecoder();
        _decoder = decoder;
        var main = Runtime.Current.MainThread;
        _ = Task.Run(async () =>
        {
            try
            {
                await decoder.RunAsync(source, BinaryFolder, () => main.Post(() => OnPrepared(decoder))).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Cancellation is filtered out above, so stopping raises no error. The identity
                // check must run on the main thread, because the player may have been stopped or
                // restarted before this callback runs.
                main.Post(() =>
                {
                    if (_decoder == decoder)
                    {
                        Fail($"video '{source}' cannot play: {e.Message}");
                    }
                });
            }
        });
    }

    public void Stop()
    {
        _decoder?.Dispose();
        _decoder = null;
    }

    protected override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected override void OnEnable() => Runtime.Current.Rendering.AddOverlay(this);

    protected override void OnDisable()
    {
        Runtime.Current.Rendering.RemoveOverlay(this);
        Stop();
    }

    protected override void OnDestroy()
    {
        Stop();
        TargetTexture?.Dispose();
    }

    protected override void OnUpdate()
    {
        var decoder = _decoder;
        if (decoder is null || !IsPrepared || _ended)
        {
            return;
        }

        // The clock stands still until the first frame is shown, so a slow decoder start does not
        // skip the opening frames.
        if (_framesShown > 0)
        {
            _playTime += Loop.Time.UnscaledDeltaTime;
        }

        // Show the newest frame whose time has come; frames ahead wait in the decoder's queue.
        while (_framesShown <= _playTime * decoder.FrameRate && decoder.TryTakeFrame(out var frame))
        {
            TargetTexture!.SetPixels(frame, decoder.Width, decoder.Height);
            if (_lastFrame is not null)
            {
                decoder.Recycle(_lastFrame);
            }

            _lastFrame = frame;
            _framesShown++;
        }

        // Finished is set after the last frame was queued, so reading it first makes an empty
        // queue mean that everything was shown.
        if (decoder.Finished && !decoder.HasQueuedFrames)
        {
            // Set before the event, so a handler may call Play to loop without its reset being
            // overwritten.
            _ended = true;
            Raise(EndReached);
        }
    }

    public void Draw(RenderContext context)
    {
        var texture = TargetTexture!;
        // The smaller ratio keeps the whole picture inside the target: 1440x1080 in 1920x1080
        // gives scale 1 and 240 units free on each side.
        var scale = MathF.Min((float)context.TargetWidth / texture.Width, (float)context.TargetHeight / texture.Height);
        var w = texture.Width * scale;
        var h = texture.Height * scale;
        var x = (context.TargetWidth - w) / 2f;
        var y = (context.TargetHeight - h) / 2f;
        _quad.Clear();
        _quad.AddQuad(new Vector3(x, y, 0), new Vector3(x + w, y, 0), new Vector3(x + w, y + h, 0), new Vector3(x, y + h, 0),
            new Color32(255, 255, 255, 255), Vector2.Zero, Vector2.UnitX, Vector2.One, new Vector2(0, 1));
        _material.MainTexture = texture;
        context.Device.DrawMesh(_quad, Matrix4x4.Identity, _material);
    }

    private void OnPrepared(VideoDecoder decoder)
    {
        // A callback posted by a decoder that was since stopped or replaced must not resize the
        // texture.
        if (_decoder != decoder)
        {
            return;
        }

        if (TargetTexture is null)
        {
            TargetTexture = new Texture2D(decoder.Width, decoder.Height) { Name = "Video" };
        }
        else if (TargetTexture.Width != decoder.Width || TargetTexture.Height != decoder.Height)
        {
            TargetTexture.Resize(decoder.Width, decoder.Height);
        }

        IsPrepared = true;
        Raise(Prepared);
    }

    private void Fail(string reason)
    {
        Log.Error(reason);
        // Stopping and marking the end come before the handler, so it can call Play again from
        // inside the event.
        Stop();
        _ended = true;
        try
        {
            ErrorReceived?.Invoke(this, reason);
        }
        catch (Exception e)
        {
            Log.Exception(e, "in a video error handler");
        }
    }

    private void Raise(Action<VideoPlayer>? handler)
    {
        try
        {
            handler?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "in a video event handler");
        }
    }
}
