/*
 * Runs a local analytics service beside the desktop partner SDKs, sends records through the game's
 * own managers, and reads the counts back from the address they were posted to. The service has to
 * be up before the install, because its address goes into the options.
 */
using System.Text.Json;
using DevStack.Services;
using Engine.Headless;
using Host.Sdk.Partners;
using Platform.Desktop.Partners;

namespace Platform.Desktop.Tests.Partners;

public sealed class CollectorTests : IAsyncLifetime
{
    private readonly HeadlessRunner _run = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("partner-collector-").FullName;
    private LocalServices? _services;

    public async Task InitializeAsync() =>
        _services = await LocalServices.StartAsync(new LocalServicesOptions
        {
            ContentRoot = Path.Combine(_folder, "content"),
            AnalyticsFolder = Path.Combine(_folder, "analytics"),
        });

    public async Task DisposeAsync()
    {
        DesktopPartners.Uninstall();
        _run.Dispose();
        await _services!.DisposeAsync();
        // The folder goes last, after the service that was given its paths has been disposed.
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task TheLocalCollectorTakesEveryRecordAndCountsThemByOperation()
    {
        DesktopPartners.Install(new DesktopPartnerOptions { EndpointUrl = _services!.AnalyticsUrl });

        GravitySDKManager.Instance.Track("battle_won", "{\"stage\":\"1-3\"}");
        GravitySDKManager.Instance.Track("battle_lost", "{\"名字\":\"龙\"}");
        TrackingManager.instance.SetEvent("tutorial", []);
        // The counts are read right after this without polling, so the test relies on Uninstall to
        // return only once the queued records are delivered.
        DesktopPartners.Uninstall();

        using var http = new HttpClient();
        using var counts = JsonDocument.Parse(await http.GetStringAsync(_services.AnalyticsUrl));
        Assert.Equal(3, counts.RootElement.GetProperty("total").GetInt32());
        Assert.Equal(2, counts.RootElement.GetProperty("events").GetProperty("Track").GetInt32());
        Assert.Equal(1, counts.RootElement.GetProperty("events").GetProperty("SetEvent").GetInt32());
    }
}
