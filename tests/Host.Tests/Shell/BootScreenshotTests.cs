/*
 * Runs the boot in a desktop window and judges it by captured pixels. The constructor sets up the
 * servers, runtime and process-wide settings; each test opens its own window, starts BootScene and
 * steps frames with RunUntil until the state it wants is reached. Save then writes the capture as
 * a PNG, and the helpers turn scene rectangles into pixel positions to compare colours and count
 * drawn text. One test holds back part of the download to catch the bar half way, the other breaks
 * the catalog's signature and repairs it. Dispose undoes the shared state in an order that still
 * allows a last frame.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Content;
using Engine.Content.Catalogs;
using Engine.Desktop;
using Engine.Desktop.Windowing;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Host.Resources;
using Host.Sdk;
using Host.Shell;
using Host.Tests.Sdk;
using HostTestSupport;
using TestSupport;

namespace Host.Tests.Shell;

/// <summary>
/// The boot in a real window (on a virtual display) of each shape from 4:3 to 21:9: the splash, the
/// init panel's download question and its progress, read back from the window, checked by their
/// colours where the scene puts them, and whole inside the frame.
/// </summary>
public sealed class BootScreenshotTests : IDisposable
{
    /// <summary>
    /// These are the colours expected on screen, to be kept in step with the boot content's own;
    /// Near allows each channel to be off by 6.
    /// </summary>
    private static readonly Color32 SplashBackground = new(0x16, 0x22, 0x2e, 255);
    private static readonly Color32 Logo = new(0xe0, 0xb0, 0x40, 255);
    private static readonly Color32 Dialog = new(0xf4, 0xef, 0xe6, 255);
    private static readonly Color32 YesButton = new(0xd0, 0x80, 0x20, 255);
    private static readonly Color32 Fill = new(0xf0, 0xa0, 0x20, 255);
    private static readonly Color32 PanelBackground = new(0x1d, 0x2b, 0x3a, 255);
    private static readonly Color32 RetryDialog = new(0x2b, 0x3a, 0x4a, 255);
    private static readonly Color32 RetryButton = new(0x3a, 0x7b, 0xd5, 255);

    private readonly BootContentBuild _build = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the display is there before a test
    /// opens its window.
    /// </summary>
    private readonly VirtualDisplay _display = VirtualDisplay.Ensure();
    private readonly LoopbackFileServer _files;
    private readonly LoopbackHttpServer _config = new();
    private readonly Runtime _runtime;
    private readonly ContentSystem _content;
    /// <summary>
    /// Stays null until a test opens a window of its own size; RunUntil must not be called before
    /// that.
    /// </summary>
    private DesktopPlatform? _window;

    public BootScreenshotTests()
    {
        SdkLayer.Reset();
        ObjectPool.Reset();
        UserCenter.instance.webInfo = null;
        var dataPath = Path.Combine(Path.GetTempPath(), "boot-screens", Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = dataPath });
        _files = new LoopbackFileServer(_build.ServerRoot);
        var answer = new WebInfo { version = "1", loadPath = _files.BaseAddress + BootContentBuild.CatalogFolder };
        // System.Text.Json leaves public fields out by default; IncludeFields makes it write the
        // ones WebInfo holds.
        _config.MapText("/api/get_login_address.php", 200, JsonSerializer.Serialize(answer, new JsonSerializerOptions { IncludeFields = true }), "application/json");
        HostSettings.Current = new HostSettings { LoginAddressUrl = _config.Url("/api/get_login_address.php") };
        // On a local network one press of the yes button starts the download. On mobile data the
        // panel would ask a second question first.
        _runtime.Application.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        Preferences.SetInt("DEVICELEVEL", 3);
        // This bridge agrees to the consent dialog, so the boot goes on without a press.
        NativeSdkBridge.Current = ConsentingSdkBridge.Create();
        BootSettings.Current = _build.Settings(Path.Combine(dataPath, "content-cache"));
        _content = new ContentSystem(BootSettings.Current.ToContentSettings());
    }

    public void Dispose()
    {
        BootTeardown.StopLua();
        // Destroying the scene takes one more frame, so it comes before the window and runtime are
        // disposed. If the test failed before opening a window, the frame is skipped.
        BootTeardown.DestroyScene(_runtime, () => _window?.RunFrame());
        _window?.Dispose();
        _runtime.Dispose();
        _content.Dispose();
        ResManager.Content = null;
        NativeSdkBridge.Current = null;
        SdkLayer.Reset();
        HostSettings.Current = new HostSettings();
        BootSettings.Current = new BootSettings();
        _config.Dispose();
        _files.Dispose();
        _display.Dispose();
        _build.Dispose();
    }

    /// <summary>
    /// The shapes are 4:3 (1.33), 16:9 (1.78) and an ultra-wide 2560 by 1080 (2.37).
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void TheSplashTheDownloadQuestionAndTheProgressShowWholeInTheWindow(int width, int height)
    {
        _window = new DesktopPlatform(_runtime, new DesktopOptions { Title = "Boot", Width = width, Height = height, LimitFrameRate = false, Audio = false });
        var size = $"{width}x{height}";

        // The second half of the download waits on the server, so the bar stops half way.
        _files.Hold(BootContentBuild.CatalogFolder + "fixture_extra_");
        SceneObject? root = null;
        BootScene.Start(_content, built => root = built);
        // Waits for full opacity, since a capture during the fade would hold blended colours that
        // match none of the constants.
        Assert.True(RunUntil(() => root?.GetComponentInChildren<CanvasGroup>() is { Alpha: >= 1f }));
        var splash = Save(_window.CaptureWindow(), $"boot-splash-{size}.png");
        var splashCanvas = root!.Transform.Find("SplashCanvas")!.SceneObject;
        AssertFits(splash, splashCanvas);
        // Two opposite corners, each 10 pixels in, show that the background reaches across the
        // whole window.
        AssertNear(SplashBackground, splash, (10, height - 10), (width - 10, 10));
        AssertNear(Logo, splash, Inside(splashCanvas, "VirtualSplash/Logo", 0.1f, 0.9f), Inside(splashCanvas, "VirtualSplash/Logo", 0.9f, 0.1f));
        Assert.True(Ink(splash, SplashBackground, FrameFit.PixelsOf(Rect(splashCanvas, "VirtualSplash/HealthTip"))) > 1000, "the health tip is drawn");

        var main = root.GetComponentInChildren<GameMain>()!;
        InitPanel? panel = null;
        // The panel appears some frames into the boot; the assignment keeps the first one found,
        // and the wait goes on until its question is up.
        Assert.True(RunUntil(() => (panel ??= main.initPanel) is { } shown && shown.connectFailArea!.ActiveSelf, 15));
        // The condition is tested after a frame has run, so one more frame is needed to draw the
        // state it has just seen.
        _window.RunFrame();
        var question = Save(_window.CaptureWindow(), $"boot-download-question-{size}.png");
        AssertFits(question, panel!.SceneObject);
        var dialog = panel.connectFailArea!.Transform.Find("Dialog")!.SceneObject;
        // The points lie near the dialog's left edge and its top right corner, away from the text
        // and buttons in the middle.
        AssertNear(Dialog, question, Inside(dialog, string.Empty, 0.03f, 0.5f), Inside(dialog, string.Empty, 0.97f, 0.97f));
        AssertNear(YesButton, question, Inside(panel.btnYes!.SceneObject, string.Empty, 0.1f, 0.5f));
        Assert.True(Ink(question, Dialog, FrameFit.PixelsOf(Rect(dialog, "Tip"))) > 300, "the question's text is drawn");
        // The panel's background sums to 29 + 43 + 58 = 130, so a corner pixel under the dimming
        // layer must come out below that.
        Assert.True(Brightness(question.GetPixel(3, 3)) < Brightness(PanelBackground), "the dialog dims the panel");

        panel.btnYes!.Press();
        Assert.True(RunUntil(() => panel.txtPercent!.Text.Contains("M/", StringComparison.Ordinal) && panel.imgProcess!.FillAmount > 0.4f, 10));
        _window.RunFrame();
        var progress = Save(_window.CaptureWindow(), $"boot-progress-{size}.png");
        AssertFits(progress, panel.SceneObject);
        // Fits a text such as "0.75M/1.5M": less than one megabyte done, out of the build's 1.5.
        Assert.Matches(@"^0\.\d\dM/1\.5M$", panel.txtPercent!.Text);
        var track = FrameFit.PixelsOf(panel.imgProcess!.RectTransform);
        // Counts the fill-coloured pixels along the middle row of the bar. On a track 400 pixels
        // wide, 160 to 240 of them must match.
        var filled = Enumerable.Range(track.X, track.Width).Count(x => Near(Fill, progress.GetPixel(x, track.Y + (track.Height / 2))));
        Assert.InRange(filled / (float)track.Width, 0.4f, 0.6f);
        Assert.True(Ink(progress, PanelBackground, FrameFit.PixelsOf(panel.txtPercent.RectTransform)) > 100, "the progress text is drawn");
        // Nothing is left running into the next test: the download ends and the scripts start.
        _files.LetGo(BootContentBuild.CatalogFolder + "fixture_extra_");
        Assert.True(RunUntil(() => LuaManager.Instance.initialized, 10));
    }

    [Fact]
    public void ACatalogThatDoesNotVerifyShowsTheRetryAreaOverTheSplashAndItsButtonBootsOn()
    {
        var catalog = Path.Combine(_build.ServerRoot, BootContentBuild.CatalogFolder, "1.json");
        // Keeps the good signature so that it can be written back before the retry.
        var signature = File.ReadAllText(catalog + ".sig");
        using (var other = CatalogSignature.CreateKey())
        {
            File.WriteAllText(catalog + ".sig", CatalogSignature.Sign(File.ReadAllBytes(catalog), other));
        }

        _window = new DesktopPlatform(_runtime, new DesktopOptions { Title = "Boot", Width = 1280, Height = 720, LimitFrameRate = false, Audio = false });
        SceneObject? root = null;
        BootScene.Start(_content, built => root = built);
        Assert.True(RunUntil(() => root is not null));
        var main = root!.GetComponentInChildren<GameMain>()!;
        // This retry area belongs to the boot driver and is there before any init panel, unlike
        // the panel's own area of the same name.
        var area = main.connectFailArea!;
        Assert.True(RunUntil(() => area.ActiveSelf, 15));
        _window.RunFrame();
        var shot = Save(_window.CaptureWindow(), "boot-catalog-refused-1280x720.png");
        var dialog = area.Transform.Find("Dialog")!.SceneObject;
        AssertFits(shot, area);
        AssertNear(RetryDialog, shot, Inside(dialog, string.Empty, 0.03f, 0.5f), Inside(dialog, string.Empty, 0.97f, 0.97f));
        AssertNear(RetryButton, shot, Inside(dialog, "BtnRetry", 0.1f, 0.5f));
        Assert.True(Ink(shot, RetryDialog, FrameFit.PixelsOf(Rect(dialog, "Tip"))) > 300, "the retry area's text is drawn");
        // The splash background sums to 22 + 34 + 46 = 102, and the dimmed corner must be darker.
        Assert.True(Brightness(shot.GetPixel(3, 3)) < Brightness(SplashBackground), "the retry area dims the splash behind it");

        // The content is put right; the button asks again and the boot goes on to the init panel.
        File.WriteAllText(catalog + ".sig", signature);
        area.Transform.Find("Dialog/BtnRetry")!.SceneObject.GetComponent<Button>()!.Press();
        // No frame runs between the press and this check, so the button's handler itself has to
        // hide the area.
        Assert.False(area.ActiveSelf);
        Assert.True(RunUntil(() => main.initPanel is not null, 15));
    }

    private static void AssertFits(Texture2D shot, SceneObject root)
    {
        // The result is a text that lists what does not fit; it is empty when all is well and
        // serves as the failure message otherwise.
        var problems = FrameFit.Problems(shot, root);
        Assert.True(problems.Length == 0, problems);
    }

    /// <summary>
    /// An empty path means the root itself. A path that is not found ends the test with a null
    /// reference.
    /// </summary>
    private static RectTransform Rect(SceneObject root, string path) =>
        (path.Length == 0 ? root.Transform : root.Transform.Find(path)!).SceneObject.RectTransform!;

    /// <summary>The pixel at a fraction of the part's width and height from its bottom-left corner.</summary>
    private static (int X, int Y) Inside(SceneObject root, string path, float across, float up)
    {
        var rect = FrameFit.PixelsOf(Rect(root, path));
        // For a part at X 100 that is 200 wide, 0.1 across gives pixel 120. Fractions must stay
        // below 1, as 1 lands just past the last pixel.
        return (rect.X + (int)(rect.Width * across), rect.Y + (int)(rect.Height * up));
    }

    /// <summary>
    /// Compares red, green and blue and leaves alpha out. An expected 22 accepts 16 to 28.
    /// </summary>
    private static bool Near(Color32 expected, Color32 actual) =>
        Math.Abs(expected.R - actual.R) <= 6 && Math.Abs(expected.G - actual.G) <= 6 && Math.Abs(expected.B - actual.B) <= 6;

    private static void AssertNear(Color32 expected, Texture2D shot, params (int X, int Y)[] points)
    {
        foreach (var (x, y) in points)
        {
            var actual = shot.GetPixel(x, y);
            Assert.True(Near(expected, actual), $"pixel ({x}, {y}) is {actual}, expected near {expected}");
        }
    }

    /// <summary>Pixels of the box that differ from its background: where text was drawn.</summary>
    private static int Ink(Texture2D shot, Color32 background, RectInt box) => FrameFit.Ink(shot, box, background, threshold: 18);

    /// <summary>
    /// A plain sum of the channels, from 0 to 765, good enough to tell a dimmed colour from the
    /// same colour undimmed.
    /// </summary>
    private static int Brightness(Color32 colour) => colour.R + colour.G + colour.B;

    /// <summary>
    /// Writes the picture before the checks on it run, so a failed check leaves it to look at, and
    /// hands back the same texture. A file of the same name is overwritten, which is why the names
    /// carry the window size.
    /// </summary>
    private static Texture2D Save(Texture2D shot, string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, name), shot.EncodeToPng());
        return shot;
    }

    /// <summary>
    /// Steps real frames until the condition holds or the time is up, and returns false on a
    /// timeout so that the caller asserts. The condition is called once per frame and may keep
    /// state between calls.
    /// </summary>
    private bool RunUntil(Func<bool> condition, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            _window!.RunFrame();
            if (condition())
            {
                return true;
            }

            // Gives the loopback servers and other threads time to work between frames, as the
            // frame rate is not limited.
            Thread.Sleep(5);
        }

        return false;
    }
}
