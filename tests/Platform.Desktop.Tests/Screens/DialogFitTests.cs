using DevStack.Publisher;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Windowing;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Platform.Desktop.Dialogs;
using Platform.Desktop.Publisher;
using TestSupport;

namespace Platform.Desktop.Tests.Screens;

/// <summary>
/// Every SDK dialog in a real window of each shape from 4:3 to 21:9, the payment against a real
/// publisher service: whole inside the frame, each button as wide as its label, the panel hugging
/// its rows, every text drawn and big enough to read. The captures are kept beside the test output.
/// </summary>
public sealed class DialogFitTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dialog-fit-").FullName;
    private readonly PublisherService _service;
    private readonly PublisherClient _client;
    private readonly VirtualDisplay _display = VirtualDisplay.Ensure();
    private readonly HttpClient _http = new();
    private readonly Runtime _runtime;
    private DesktopPlatform? _window;

    public DialogFitTests()
    {
        _service = new PublisherService(new PublisherOptions { DatabasePath = Path.Combine(_folder, "publisher.db"), PasswordIterations = 1_000 });
        _service.StartAsync().GetAwaiter().GetResult();
        _client = new PublisherClient(_service.BaseUrl);
        // Last, so that nothing above can fail with the process-wide runtime left running.
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(_folder, "data") });

        // The dialogs draw in the default font, which the boot sets from the game's content.
        Font.Default = BundledFont.Load();
    }

    public void Dispose()
    {
        // The dialogs go with the runtime's scene.
        _window?.Dispose();
        _runtime.Dispose();
        _client.Dispose();
        _http.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _display.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public async Task Every_dialog_fits_whole_with_buttons_as_wide_as_their_labels(int width, int height)
    {
        var session = (await _client.RegisterAsync("player", "secret-pass")).Data!;
        Assert.True((await _client.VerifyRealNameAsync(session.Token, "张三", TestIdentity.For(new DateOnly(1990, 5, 1)))).IsOk);
        var guest = (await _client.GuestAsync("device-1")).Data!;

        // No await from here on: the window's GL context belongs to the thread that opens it.
        _window = new DesktopPlatform(_runtime, new DesktopOptions { Title = "Dialogs", Width = width, Height = height, LimitFrameRate = false, Audio = false });
        PermissionInfo[] permissions = [new("storage", "存储权限"), new("phone", "读取手机设备信息权限"), new("camera", "相机拍照权限"), new("location", "获取定位权限"), new("microphone", "手机麦克风权限")];
        var dialogs = new (string Name, Func<Dialog> Open)[]
        {
            ("consent", () => ConsentDialog.Show(["用户协议", "隐私协议", "儿童隐私保护"], permissions, _ => { })),
            ("login", () => LoginDialog.Show(_client, "device-1", null, _ => { }, () => { })),
            ("payment", () => PaymentDialog.Show(_client, session.Token, new PaymentRequest("G-1", "gems_60", "60钻石", 6m), _ => { })),
            ("real-name", () => RealNameDialog.Show(_client, guest.Token, _ => { }, () => { }, () => { })),
            ("account-center", () => AccountCenterDialog.Show(guest, () => { }, () => { }, () => { })),
            ("update-prompt", () => UpdatePromptDialog.Show(_http, null, "1.0.0", () => { })),
            ("exit", () => ExitDialog.Show(_ => { })),
        };

        foreach (var (name, open) in dialogs)
        {
            var dialog = open();
            Assert.True(RunUntil(() => !dialog.IsBusy), $"the {name} dialog stays busy: {dialog.Status}");
            Assert.False(dialog.StatusIsError, $"the {name} dialog shows an error: {dialog.Status}");
            _window.RunFrames(2);
            using var shot = _window.CaptureWindow();
            Save(shot, $"dialog-{name}-{width}x{height}");
            AssertFits(shot, dialog, name);
            dialog.Close();
            _window.RunFrame();
        }
    }

    private static void AssertFits(Texture2D shot, Dialog dialog, string name)
    {
        var problems = FrameFit.Problems(shot, dialog.SceneObject);
        Assert.True(problems.Length == 0, $"the {name} dialog:{Environment.NewLine}{problems}");

        var panel = FrameFit.PixelsOf(dialog.Panel);
        Assert.InRange(panel.X + (panel.Width / 2), (shot.Width / 2) - 2, (shot.Width / 2) + 2);
        Assert.InRange(panel.Y + (panel.Height / 2), (shot.Height / 2) - 2, (shot.Height / 2) + 2);
        var unit = panel.Width / DialogStyle.Width;
        foreach (var button in dialog.Buttons)
        {
            var label = button.SceneObject.GetComponentInChildren<Label>()!;
            var room = FrameFit.PixelsOf(button.SceneObject.RectTransform!).Width;
            Assert.True(room >= ((label.PreferredWidth + (2 * DialogStyle.ButtonPadding)) * unit) - 2, $"the {name} dialog's '{label.Text}' has {room} pixels");
        }

        // The panel hugs its rows: the lowest is the padding above the panel's bottom edge.
        var lowest = dialog.Panel.Children.Where(r => r.SceneObject.ActiveSelf).Min(r => FrameFit.PixelsOf(r.SceneObject.RectTransform!).Y);
        Assert.InRange(lowest - panel.Y, (DialogStyle.Padding * unit) - 2, (DialogStyle.Padding * unit) + 2);
    }

    private static void Save(Texture2D shot, string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), shot.EncodeToPng());
    }

    private bool RunUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _window!.RunFrame();
            if (condition())
            {
                return true;
            }

            Thread.Sleep(2);
        }

        return false;
    }
}
