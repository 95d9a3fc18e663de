using DevStack.Publisher;
using DevStack.Publisher.Products;
using Engine.Headless;
using Engine.Scene;
using Host.Sdk;
using Host.Sdk.Partners;
using Platform.Desktop.Dialogs;
using Platform.Desktop.Publisher;
using Platform.Desktop.Sdk;

namespace Platform.Desktop.Tests.Sdk;

/// <summary>
/// A headless client with the desktop SDK installed against a real publisher service on loopback (fresh
/// SQLite file, hand-moved UTC clock), recorders on the three callback objects, and helpers that drive the
/// dialogs as a player would: through their buttons and input fields.
/// </summary>
public abstract class SdkFlowFixture : IDisposable
{
    /// <summary>A Friday at 20:10 UTC: inside the hour in which minors may play.</summary>
    protected static readonly DateTimeOffset FridayEvening = new(2026, 3, 6, 20, 10, 0, TimeSpan.Zero);

    protected const string Password = "secret-pass";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-sdk-tests-").FullName;
    private readonly List<(string Method, NBSDKJsonData Answer)> _received = [];
    private readonly Dictionary<string, int> _taken = new(StringComparer.Ordinal);
    private readonly List<IAsyncDisposable> _owned = [];
    private HeadlessRunner? _run;
    private int _people;

    protected SdkFlowFixture()
    {
        Service = new PublisherService(new PublisherOptions
        {
            DatabasePath = Path.Combine(_folder, "publisher.db"),
            Clock = Clock,
            RulesTimeZone = TimeZoneInfo.Utc,
            PasswordIterations = 1_000,
            Products =
            [
                new ProductDefinition("gems_60", "60 gems", 6m) { Description = "a handful", LocalizedNames = new Dictionary<string, string> { ["zh"] = "60钻石" } },
                new ProductDefinition("pass", "Season pass", 12.5m, "USD"),
                new ProductDefinition("gems_600", "600 gems", 60m) { LocalizedNames = new Dictionary<string, string> { ["zh"] = "600钻石" } },
            ],
        });
        Service.StartAsync().GetAwaiter().GetResult();
        Client = new PublisherClient(Service.BaseUrl);
        StartClient();
    }

    internal ManualClock Clock { get; } = new(FridayEvening);

    protected PublisherService Service { get; }

    /// <summary>A client of the service of its own, to set up accounts and look at what the SDK left there.</summary>
    protected PublisherClient Client { get; }

    protected DesktopSdkBridge Bridge { get; private set; } = null!;

    protected HeadlessRunner Run => _run!;

    /// <summary>Whether the answers land on recorders named like the callback objects; false leaves those names to the host's own.</summary>
    protected virtual bool RecordsAnswers => true;

    /// <summary>Where the update prompt reads the published version; set before <see cref="StartClient"/>.</summary>
    protected Uri? VersionCheckUrl { get; set; }

    /// <summary>A fresh folder inside the test's temporary one.</summary>
    protected string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(_folder, name)).FullName;

    /// <summary>Stops the service with the test.</summary>
    protected T Own<T>(T service)
        where T : IAsyncDisposable
    {
        _owned.Add(service);
        return service;
    }

    /// <summary>Starts the client (again): a new runtime over the same persistent data, as the next start of the app.</summary>
    protected void StartClient()
    {
        _run?.Dispose();
        _run = new HeadlessRunner(Path.Combine(_folder, "data"));
        Bridge = DesktopSdk.Install(new DesktopSdkOptions { PublisherUrl = Service.BaseUrl, VersionCheckUrl = VersionCheckUrl, ClientVersion = "1.0.0", Locale = "zh-CN" });
        if (RecordsAnswers)
        {
            foreach (var name in new[] { PrivacyModule.CallbackObject, CombineModule.CallbackObject, AntiAddictionModule.CallbackObject })
            {
                new SceneObject(name).AddComponent<SdkAnswerRecorder>().Received = _received;
            }
        }

        _run.Step();
    }

    public virtual void Dispose()
    {
        NativeSdkBridge.Current = null;
        AppStoreSdk.Current = null;
        _run?.Dispose();
        foreach (var service in _owned)
        {
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        Client.Dispose();
        Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Waits for a call of the test's own service client. The tests stay synchronous because the runtime's
    /// main thread is the test's thread; an await could resume the test elsewhere.
    /// </summary>
    protected static T Sync<T>(Task<T> task) => task.GetAwaiter().GetResult();

    protected static NBSDKJsonData Json(params (string Name, string Value)[] members)
    {
        var json = new NBSDKJsonData();
        foreach (var (name, value) in members)
        {
            json[name] = value;
        }

        return json;
    }

    protected void Init(string module, NBSDKJsonData? arguments = null) => Bridge.NBSDKBridgeDoInit(module, arguments?.ToJson() ?? string.Empty);

    protected string Call(string module, string function, NBSDKJsonData? arguments = null) =>
        Bridge.NBSDKBridgeCallFunc(module, function, arguments?.ToJson() ?? string.Empty);

    /// <summary>The next answer to the callback method not yet taken, waiting for it while frames run.</summary>
    protected NBSDKJsonData Answer(string method)
    {
        var index = _taken.GetValueOrDefault(method);
        Assert.True(Run.StepUntilWithWallClock(() => AnswersTo(method).Count > index, Patience), $"no answer to {method}");
        _taken[method] = index + 1;
        return AnswersTo(method)[index];
    }

    protected List<NBSDKJsonData> AnswersTo(string method) => _received.Where(r => r.Method == method).Select(r => r.Answer).ToList();

    /// <summary>The dialog on top once it shows the title and waits for the player (no service call under way).</summary>
    protected Dialog DialogTitled(string title)
    {
        Assert.True(Run.StepUntilWithWallClock(() => DialogLayer.Top is { Title: var t, IsBusy: false } && t == title, Patience), $"dialog '{title}' not shown; top is '{DialogLayer.Top?.Title}'");
        return DialogLayer.Top!;
    }

    protected void Press(string title, string button) => DialogTitled(title).GetButton(button).Press();

    /// <summary>Waits until the dialog shows an error, and returns it.</summary>
    protected string ErrorOf(Dialog dialog)
    {
        Assert.True(Run.StepUntilWithWallClock(() => dialog.StatusIsError && !dialog.IsBusy, Patience), $"no error in '{dialog.Title}', status '{dialog.Status}'");
        return dialog.Status;
    }

    /// <summary>Logs in through the login dialog with a name and password, registering or signing in; returns the answer's data.</summary>
    protected NBSDKJsonData LogIn(string name, string button = LoginDialog.SignIn, string password = Password)
    {
        Call(CombineModule.ModuleName, "doLogin");
        var dialog = DialogTitled(LoginDialog.Title);
        dialog.GetInput(LoginDialog.NameCaption).Text = name;
        dialog.GetInput(LoginDialog.PasswordCaption).Text = password;
        dialog.GetButton(button).Press();
        var answer = Answer("NBCombineLoginCallback");
        Assert.Equal("0", answer["status"].ToString());
        return answer["data"];
    }

    /// <summary>An account verified as <paramref name="age"/> years old, registered through the service and logged in through the dialog.</summary>
    protected NBSDKJsonData LogInAged(int age, string name = "player")
    {
        var session = Sync(Client.RegisterAsync(name, Password)).Data!;
        Assert.True(Sync(Client.VerifyRealNameAsync(session.Token, "张三", IdentityAged(age))).IsOk);
        return LogIn(name);
    }

    /// <summary>A new person's identity number, <paramref name="age"/> years old on the service's day.</summary>
    protected string IdentityAged(int age) =>
        TestIdentity.For(DateOnly.FromDateTime(Clock.Now.UtcDateTime).AddYears(-age), sequence: (++_people).ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
}
