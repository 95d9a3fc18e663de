using Engine.Audio;
using Engine.Desktop.Audio;
using Engine.Desktop.Input;
using Engine.Desktop.Rendering;
using Engine.Desktop.Services;
using Engine.Desktop.Text;
using Engine.Desktop.Windowing;
using Engine.Rendering;
using Engine.Services;
using Engine.Text;
using Raylib_cs;
using Texture2D = Engine.Rendering.Texture2D;

namespace Engine.Desktop;

/// <summary>
/// Runs a runtime in a desktop window: opens the window and GL renderer, routes input, sound,
/// clipboard and system fonts to the engine, and drives the frame loop. The frame the game renders
/// follows the window size until the game asks for a resolution; from then on it keeps that size
/// and the window shows it scaled to fit.
/// </summary>
public sealed class DesktopPlatform : IDisposable
{
    private readonly Runtime _runtime;
    private readonly DesktopOptions _options;
    private (int Width, int Height)? _requestedFrame;
    private (int Width, int Height)? _windowSize;
    private int _appliedFrameRate = -1;
    private bool _disposed;

    public DesktopPlatform(Runtime runtime, DesktopOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new DesktopOptions();
        var flags = ConfigFlags.HighDpiWindow;
        if (_options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        using (DisplayCheck.Hold())
        {
            Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        }

        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display? DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ").");
        }

        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Gl.Load();
        BuiltInShaders.Register();
        Device = new GlRenderDevice(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Input = new RaylibInputSource();
        runtime.Rendering.Device = Device;
        runtime.Input.Source = Input;
        runtime.Screen.ResolutionRequested += OnResolutionRequested;
        runtime.Audio.Output = (_options.Audio ? RaylibAudioOutput.TryOpen() : null) as IAudioOutput ?? new SilentAudioOutput();
        Clipboard.Backend = new RaylibClipboard();
        SystemFonts.Locator = FontConfigLocator.Find;
        if (_options.FullScreen)
        {
            ToggleFullScreen();
        }

        ReportWindow();
    }

    public GlRenderDevice Device { get; }

    public RaylibInputSource Input { get; }

    /// <summary>Where the frame sits in the window now.</summary>
    public LetterBox LetterBox { get; private set; }

    /// <summary>
    /// Raised when the window itself changes size (the player resized it, or full screen), with its new
    /// size in pixels; never for the game's own resolution requests, which change only the rendered frame.
    /// </summary>
    public event Action<int, int>? WindowResized;

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="untilQuit"/> says so.</summary>
    public void Run(Func<bool>? untilQuit = null)
    {
        while (RunFrame() && untilQuit?.Invoke() != true)
        {
        }
    }

    /// <summary>Runs a number of frames (tests); false when the loop was asked to end before.</summary>
    public bool RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (!RunFrame())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One frame: window events, the engine's frame, then the frame shown in the window.</summary>
    public bool RunFrame()
    {
        if (Raylib.WindowShouldClose())
        {
            _runtime.Application.Quit();
        }

        if (_runtime.Application.IsQuitting)
        {
            return false;
        }

        HandleFullScreenKeys();
        ReportWindow();
        ApplyFrameRate();
        if (!ReferenceEquals(_runtime.Input.Source, Input))
        {
            // Another source stands in (tests): the window's events would pile up unread.
            Input.DiscardEvents();
        }

        _runtime.Loop.RunFrame();
        Raylib.BeginDrawing();
        Device.Present(LetterBox.WindowWidth, LetterBox.WindowHeight, LetterBox.Destination);
        Raylib.EndDrawing();
        return !_runtime.Application.IsQuitting;
    }

    /// <summary>
    /// While the frame loop is held (a script stopped in the debugger): takes the window's events, so that it stays
    /// responsive and can be closed; false once it is asked to close.
    /// </summary>
    public bool HoldFrame()
    {
        Raylib.PollInputEvents();
        return !Raylib.WindowShouldClose();
    }

    /// <summary>Shows another title in the window's bar (a paused game says so).</summary>
    public void SetTitle(string title) => Raylib.SetWindowTitle(title);

    /// <summary>The window as last shown (frame and bars), read back into a texture.</summary>
    /// <exception cref="InvalidOperationException">Frames are drawn straight into the window (<see cref="DesktopOptions.KeepLastFrame"/> off): the last one is gone once shown.</exception>
    public Texture2D CaptureWindow()
    {
        if (Device.DrawsIntoWindow)
        {
            throw new InvalidOperationException("The last frame was drawn straight into the window and is gone; open the window with KeepLastFrame to read it back.");
        }

        Device.Present(LetterBox.WindowWidth, LetterBox.WindowHeight, LetterBox.Destination);
        return Device.ReadWindow(LetterBox.WindowWidth, LetterBox.WindowHeight);
    }

    /// <summary>Saves the window as a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        using var shot = CaptureWindow();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, shot.EncodeToPng());
    }

    /// <summary>Drops the game's resolution request: the frame follows the window size again.</summary>
    public void FollowWindowSize()
    {
        _requestedFrame = null;
        ApplyFrameSize();
    }

    /// <summary>Resizes the window (screen units); the frame follows unless the game set a resolution.</summary>
    public void ResizeWindow(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Raylib.SetWindowSize(width, height);
    }

    public void ToggleFullScreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            // Full screen at the monitor's own size rather than changing its mode to the window's.
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }

        Raylib.ToggleFullscreen();
        if (!Raylib.IsWindowFullscreen())
        {
            Raylib.SetWindowSize(_options.Width, _options.Height);
        }

        _runtime.Screen.ReportFullScreen(Raylib.IsWindowFullscreen());
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _runtime.Screen.ResolutionRequested -= OnResolutionRequested;
        if (ReferenceEquals(_runtime.Rendering.Device, Device))
        {
            _runtime.Rendering.Device = new RecordingRenderDevice(Device.FrameWidth, Device.FrameHeight);
        }

        _runtime.Audio.Output = new SilentAudioOutput();
        _runtime.Input.Source = new Engine.Input.SimulatedInput();
        Input.Dispose();
        Clipboard.Backend = null;
        Device.Dispose();
        Gl.Unload();
        Raylib.CloseWindow();
    }

    private void OnResolutionRequested(int width, int height, bool fullScreen)
    {
        // The request sets the rendered size only: the desktop never goes full screen on the game's behalf.
        _requestedFrame = (width, height);
        ApplyFrameSize();
    }

    private void HandleFullScreenKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullScreen();
        }
    }

    private void ReportWindow()
    {
        var app = _runtime.Application;
        app.SetFocused(Raylib.IsWindowFocused());
        app.SetPaused(Raylib.IsWindowMinimized());
        _runtime.Screen.ReportDpi(96f * Raylib.GetWindowScaleDPI().X);
        ApplyFrameSize();
    }

    private void ApplyFrameSize()
    {
        var windowWidth = Math.Max(1, Raylib.GetRenderWidth());
        var windowHeight = Math.Max(1, Raylib.GetRenderHeight());
        var known = _windowSize;
        _windowSize = (windowWidth, windowHeight);
        if (known is not null && known != _windowSize)
        {
            WindowResized?.Invoke(windowWidth, windowHeight);
        }

        var (width, height) = _requestedFrame ?? (windowWidth, windowHeight);
        Device.ResizeFrame(width, height);
        LetterBox = new LetterBox(windowWidth, windowHeight, width, height);
        Device.ShowIn(windowWidth, windowHeight, LetterBox.Destination, _options.KeepLastFrame);
        Input.LetterBox = LetterBox;
        _runtime.Screen.ReportSize(width, height);
    }

    private void ApplyFrameRate()
    {
        var rate = _options.LimitFrameRate ? Math.Max(0, _runtime.Time.TargetFrameRate) : 0;
        if (rate != _appliedFrameRate)
        {
            _appliedFrameRate = rate;
            Raylib.SetTargetFPS(rate);
        }
    }
}
