using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Content;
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
/// The boot in a real window (on a virtual display): the splash, the init panel's download
/// question and its progress, read back from the window and checked by their colours.
/// </summary>
public sealed class BootScreenshotTests : IDisposable
{
    private const int Width = 360;
    private const int Height = 640;
    private static readonly Color32 SplashBackground = new(0x16, 0x22, 0x2e, 255);
    private static readonly Color32 Logo = new(0xe0, 0xb0, 0x40, 255);
    private static readonly Color32 Dialog = new(0xf4, 0xef, 0xe6, 255);
    private static readonly Color32 YesButton = new(0xd0, 0x80, 0x20, 255);
    private static readonly Color32 Fill = new(0xf0, 0xa0, 0x20, 255);
    private static readonly Color32 PanelBackground = new(0x1d, 0x2b, 0x3a, 255);

    private readonly BootContentBuild _build = new();
    private readonly VirtualDisplay _display = VirtualDisplay.Ensure();
    private readonly LoopbackFileServer _files;
    private readonly LoopbackHttpServer _config = new();
    private readonly Runtime _runtime;
    private readonly DesktopPlatform _platform;
    private readonly ContentSystem _content;

    public BootScreenshotTests()
    {
        SdkLayer.Reset();
        ObjectPool.Reset();
        UserCenter.instance.webInfo = null;
        var dataPath = Path.Combine(Path.GetTempPath(), "boot-screens", Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = dataPath });
        _files = new LoopbackFileServer(_build.ServerRoot);
        var answer = new WebInfo { version = "1", loadPath = _files.BaseAddress + BootContentBuild.CatalogFolder };
        _config.MapText("/api/get_login_address.php", 200, JsonSerializer.Serialize(answer, new JsonSerializerOptions { IncludeFields = true }), "application/json");
        HostSettings.Current = new HostSettings { LoginAddressUrl = _config.Url("/api/get_login_address.php") };
        _platform = new DesktopPlatform(_runtime, new DesktopOptions { Title = "Boot", Width = Width, Height = Height, LimitFrameRate = false, Audio = false });
        _runtime.Application.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        Preferences.SetInt("DEVICELEVEL", 3);
        NativeSdkBridge.Current = ConsentingSdkBridge.Create();
        BootSettings.Current = _build.Settings(Path.Combine(dataPath, "content-cache"));
        _content = new ContentSystem(BootSettings.Current.ToContentSettings());
    }

    public void Dispose()
    {
        BootTeardown.StopLua();
        BootTeardown.DestroyScene(_runtime, () => _platform.RunFrame());
        _platform.Dispose();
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

    [Fact]
    public void TheSplashTheDownloadQuestionAndTheProgressShowInTheWindow()
    {
        // The second half of the download waits on the server, so the bar stops half way.
        _files.Hold(BootContentBuild.CatalogFolder + "fixture_extra_");
        SceneObject? root = null;
        BootScene.Start(_content, built => root = built);
        Assert.True(RunUntil(() => root?.GetComponentInChildren<CanvasGroup>() is { Alpha: >= 1f }));
        var splash = Save(_platform.CaptureWindow(), "boot-splash.png");
        AssertNear(SplashBackground, splash, (10, Height - 10), (Width - 10, 10));
        AssertNear(Logo, splash, (90, 410), (270, 480));

        var main = root!.GetComponentInChildren<GameMain>()!;
        InitPanel? panel = null;
        Assert.True(RunUntil(() => (panel ??= main.initPanel) is { } shown && shown.connectFailArea!.ActiveSelf, 15));
        _platform.RunFrame();
        var question = Save(_platform.CaptureWindow(), "boot-download-question.png");
        AssertNear(Dialog, question, (35, 300), (120, 260), (325, 300));
        AssertNear(YesButton, question, (212, 244), (268, 276));
        Assert.True(Ink(question, Dialog, (60, 300), (330, 380)) > 300, "the question's text is drawn");
        Assert.True(Brightness(question.GetPixel(10, Height - 10)) < Brightness(PanelBackground), "the dialog dims the panel");

        panel!.btnYes!.Press();
        Assert.True(RunUntil(() => panel.txtPercent!.Text.Contains("M/", StringComparison.Ordinal) && panel.imgProcess!.FillAmount > 0.4f, 10));
        _platform.RunFrame();
        var progress = Save(_platform.CaptureWindow(), "boot-progress.png");
        Assert.Matches(@"^0\.\d\dM/1\.5M$", panel.txtPercent!.Text);
        var filled = Enumerable.Range(30, 300).Count(x => Near(Fill, progress.GetPixel(x, 80)));
        Assert.InRange(filled, 130, 170);
        Assert.True(Ink(progress, PanelBackground, (100, 92), (260, 112)) > 100, "the progress text is drawn");
        // Nothing is left running into the next test: the download ends and the scripts start.
        _files.LetGo(BootContentBuild.CatalogFolder + "fixture_extra_");
        Assert.True(RunUntil(() => LuaManager.Instance.initialized, 10));
    }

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
    private static int Ink(Texture2D shot, Color32 background, (int X, int Y) from, (int X, int Y) to)
    {
        var count = 0;
        for (var y = from.Y; y < to.Y; y++)
        {
            for (var x = from.X; x < to.X; x++)
            {
                count += Near(background, shot.GetPixel(x, y)) ? 0 : 1;
            }
        }

        return count;
    }

    private static int Brightness(Color32 colour) => colour.R + colour.G + colour.B;

    private static Texture2D Save(Texture2D shot, string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, name), shot.EncodeToPng());
        return shot;
    }

    private bool RunUntil(Func<bool> condition, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            _platform.RunFrame();
            if (condition())
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return false;
    }
}
