/*
 * Checks the record that the partner SDKs share: its format, what is kept out of it, and its way
 * to an HTTP endpoint. A call becomes one JSON line in the file of its SDK, and with an endpoint
 * set the same text is posted too. The file can be read as soon as the call returns, whereas posts
 * arrive later from another thread, so the tests poll for those. Install has to come before any
 * use of an SDK's Current.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Engine.Headless;
using Engine.Scene;
using Host.Sdk.Partners;
using Platform.Desktop.Partners;
using TestSupport;

namespace Platform.Desktop.Tests.Partners;

public sealed class PartnerRecordTests : IDisposable
{
    /// <summary>
    /// The offset of eight hours lets the time check show that a record keeps the clock's local
    /// time and offset and does not turn them into UTC.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 3, 1, 9, 30, 0, TimeSpan.FromHours(8));

    private readonly HeadlessRunner _run = new();

    public void Dispose()
    {
        DesktopPartners.Uninstall();
        _run.Dispose();
    }

    /// <summary>
    /// The cases are delegates because Current is filled only when the test installs the SDKs;
    /// reading it while this table is built would be too early.
    /// </summary>
    public static TheoryData<Action, string, string> Calls => new()
    {
        { () => AnalyticsEngineSdk.Current!.Track("level_up", new Dictionary<string, object?> { ["level"] = 3L }), DesktopAnalyticsEngine.Sdk, "Track:{\"eventName\":\"level_up\",\"properties\":{\"level\":3}}" },
        { () => EventAnalyticsSdk.Current!.Login("account-1"), DesktopEventAnalytics.Sdk, "Login:{\"accountId\":\"account-1\"}" },
        { () => AttributionSdk.Current!.SetEvent("tutorial", new Dictionary<string, object> { ["step"] = 2 }), DesktopAttribution.Sdk, "SetEvent:{\"eventName\":\"tutorial\",\"customParams\":{\"step\":2}}" },
        { () => AppLogSdk.Current!.OpenGameReport().OnEventPurchase("gems", "pack", "p1", 1, "wechat", "¥", true, 6), DesktopAppLog.Sdk, "OnEventPurchase:{\"type\":\"gems\",\"name\":\"pack\",\"id\":\"p1\",\"num\":1,\"payChannel\":\"wechat\",\"currency\":\"¥\",\"isSuccess\":true,\"paySum\":6}" },
        { () => ConversionSdk.Current!.OpenUtilitiesClass().OnUpdateLevel(12), DesktopConversion.Sdk, "OnUpdateLevel:{\"level\":12}" },
        { () => CrashReportSdk.Current!.SetUserId("device-1"), DesktopCrashReports.Sdk, "SetUserId:{\"userId\":\"device-1\"}" },
        { () => CustomerChatSdk.Current!.OpenApi().SignOut("main-window", "bye"), DesktopCustomerChat.Sdk, "SignOut:{\"activity\":\"main-window\",\"context\":\"bye\"}" },
        { () => ShareSdk.Current!.SubmitPolicyGrantResult(true), DesktopShare.Sdk, "SubmitPolicyGrantResult:{\"granted\":true}" },
        { () => PushSdk.Current!.SetChannel("store"), DesktopPush.Sdk, "SetChannel:{\"channel\":\"store\"}" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EveryCallIsOneJsonLineWithTimeSdkOperationAndArguments(Action call, string sdk, string expected)
    {
        DesktopPartners.Install(new DesktopPartnerOptions { Clock = () => Now });

        call();

        // Handing out a class is recorded too; the call is the last line.
        var record = PartnerFiles.Records(sdk)[^1];
        Assert.Equal("2027-03-01T09:30:00.0000000+08:00", record.GetProperty("time").GetString());
        Assert.Equal(sdk, record.GetProperty("sdk").GetString());
        Assert.Equal(expected, record.GetProperty("event").GetString() + ":" + record.GetProperty("arguments").GetRawText());
    }

    [Fact]
    public void SecretsNeverReachTheRecords()
    {
        DesktopPartners.Install(new DesktopPartnerOptions());
        var gdt = new SceneObject("gdt").AddComponent<GDTManager>();
        gdt.appSecretKey = "ffffeeeeddddccccbbbbaaaa99998888";

        gdt.Init();
        GravitySDKManager.Instance.StartGravityEngine("SecretToken000000000000000000001", "device-1", "nimbo");
        TrackingManager.instance.PreInit("aaaabbbbccccddddeeeeffff00001111");
        TrackingManager.instance.Init("aaaabbbbccccddddeeeeffff00001111", "8");
        var chat = CustomerChatSdk.Current!.OpenApi();
        chat.Init("main-window", "chatkey0chatkey0", "player-7");
        // The app key goes in twice, as an argument of Init and as a member of this object, and
        // has to be masked in both places. The partner id beside it stays readable.
        chat.OpenChat("main-window", new ChatInformation { AppKey = "chatkey0chatkey0", PartnerId = "player-7" });

        var conversion = File.ReadAllText(PartnerFiles.PathOf(DesktopConversion.Sdk));
        var analytics = File.ReadAllText(PartnerFiles.PathOf(DesktopAnalyticsEngine.Sdk));
        var attribution = File.ReadAllText(PartnerFiles.PathOf(DesktopAttribution.Sdk));
        var customerChat = File.ReadAllText(PartnerFiles.PathOf(DesktopCustomerChat.Sdk));
        Assert.DoesNotContain("ffffeeeeddddccccbbbbaaaa99998888", conversion, StringComparison.Ordinal);
        Assert.DoesNotContain("SecretToken", analytics, StringComparison.Ordinal);
        // Only the beginning of the key is searched for, so a record that showed a shortened key
        // would fail as well.
        Assert.DoesNotContain("aaaabbbb", attribution, StringComparison.Ordinal);
        // The calls themselves must be on record; otherwise the key would be missing merely
        // because nothing was written.
        Assert.Equal(["PreInit", "Init"], PartnerFiles.Events(DesktopAttribution.Sdk));
        // A masked value keeps only its length: the key of 32 characters becomes "(32
        // characters)".
        Assert.Contains("\"appKey\":\"(32 characters)\"", attribution, StringComparison.Ordinal);
        Assert.DoesNotContain("chatkey0", customerChat, StringComparison.Ordinal);
        Assert.Contains("\"partnerId\":\"player-7\"", customerChat, StringComparison.Ordinal);
        // One Init of the manager gives all six operations. The main application is fetched before
        // the SDK's Init and released after it.
        Assert.Equal(
            ["OpenActionClass", "OpenUtilitiesClass", "OpenApplicationClass", "MainApplication.GetStaticField", "Init", "MainApplication.Release"],
            PartnerFiles.Events(DesktopConversion.Sdk));
        Assert.Contains("\"application\":\"game\"", conversion, StringComparison.Ordinal);
    }

    [Fact]
    public void RecordsArePostedInOrderToTheEndpointOffTheMainThread()
    {
        using var server = new LoopbackHttpServer();
        // The server's handler adds to this while the test thread reads the count, hence a
        // concurrent queue.
        var bodies = new ConcurrentQueue<(string Body, string? Type)>();
        server.Map("/collect", async context =>
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            bodies.Enqueue((await reader.ReadToEndAsync(), context.Request.ContentType));
            await LoopbackHttpServer.Respond(context, 200, Encoding.UTF8.GetBytes("{\"accepted\":1}"), "application/json");
        });
        DesktopPartners.Install(new DesktopPartnerOptions { EndpointUrl = server.Url("/collect") });

        GravitySDKManager.Instance.Track("battle_won", "{\"stage\":\"1-3\"}");
        // This call belongs to another SDK than its neighbours. The posts keep one order across
        // SDKs, while each file holds only its own SDK's records.
        TrackingManager.instance.SetASAEnable(true);
        GravitySDKManager.Instance.Flush();

        // Posting does not hold up the calls above, so the test waits for all three bodies, for up
        // to 10 seconds.
        Assert.True(SpinWait.SpinUntil(() => bodies.Count == 3, TimeSpan.FromSeconds(10)), "the records did not arrive");
        var received = bodies.ToList();
        Assert.All(received, r => Assert.StartsWith("application/json", r.Type, StringComparison.Ordinal));
        Assert.Equal(["Track", "SetAsaEnable", "Flush"], received.Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("event").GetString()));
        var written = File.ReadAllLines(PartnerFiles.PathOf(DesktopAnalyticsEngine.Sdk));
        // A posted body is the file's line character for character. The analytics file has the
        // first and third, as the second went to the attribution file.
        Assert.Equal([received[0].Body, received[2].Body], written);
    }

    [Fact]
    public void AnEndpointThatFailsIsLoggedAndTheGameGoesOn()
    {
        using var server = new LoopbackHttpServer();
        server.MapText("/collect", 400, "{\"code\":400,\"error\":\"no\"}");
        using var log = new LogCapture();
        DesktopPartners.Install(new DesktopPartnerOptions { EndpointUrl = server.Url("/collect") });

        GravitySDKManager.Instance.Flush();

        // The failure is logged from the posting side while this thread searches, so each try
        // looks through a copy of the lines.
        Assert.True(SpinWait.SpinUntil(() => log.Lines.ToArray().Any(l => l.Text.Contains("HTTP 400", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)));
        // The rejected post neither removes the record from the file nor adds a second one.
        Assert.Equal(["Flush"], PartnerFiles.Events(DesktopAnalyticsEngine.Sdk));
    }
}
