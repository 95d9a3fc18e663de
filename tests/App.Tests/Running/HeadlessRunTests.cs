/*
 * Runs the program through AppEntry.Run on small test content and checks its exit code, its
 * settings and what it leaves on disk. BootProbe counts what the boot scene did, which tells a run
 * that really booted from one that stopped earlier. The tests cover bounded runs on local
 * services, several data folders over one built-in folder, configured endpoints, and two starts
 * that must fail. BootProbe and the settings are static, so they are reset around each test.
 */
using System.Net.Sockets;
using App.Content;
using App.Services;
using App.Settings;
using App.Tests.Support;
using Engine.Content.Catalogs;
using Engine.Services;
using Host.Device;
using Host.Net;
using Host.Sdk;
using Host.Shell;
using Platform.Desktop;
using Platform.Desktop.Sdk;
using TestSupport;

namespace App.Tests.Running;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so the static counters start afresh for
    /// each of them.
    /// </summary>
    public HeadlessRunTests() => BootProbe.Reset();

    public void Dispose()
    {
        HostSettings.Current = new HostSettings();
        // The packet key option replaces this static key, so the built-in one is put back for
        // later tests.
        NetSettings.DefaultKey = NetSettings.BuiltInDefaultKey;
        _folder.Dispose();
    }

    // Bounds with room for the boot's work on other threads on a loaded machine, which the frames do not wait for.
    [Theory]
    [InlineData("--frames", "240")]
    [InlineData("--seconds", "4")]
    public async Task ABoundedHeadlessRunBootsAgainstTheLocalServicesAndEndsCleanly(string bound, string value)
    {
        var content = TestContent.Write(_folder);
        var data = _folder.Combine("data");

        var code = AppEntry.Run(
        [
            "--headless", bound, value, "--bot", "--notch-height", "12", "--packet-key", "abcdefghijklmnop",
            "--data", data, "--content-source", content, "--built-in-content", _folder.Combine("built-in"),
        ]);

        // The test content has no bot to reach "BOT: done", so the bounded bot run says it did not finish.
        Assert.Equal(AppEntry.BotNotDone, code);
        Assert.Equal(1, BootProbe.Starts);
        // The limit leaves 20 updates of slack over the 240 frames. For the four second run it
        // allows about 65 updates a second.
        Assert.InRange(BootProbe.Updates, 1, 260);
        Assert.Equal(1, BootProbe.Quits);
        Assert.True(BootProbe.SeenAtStart.Clipboard);
        Assert.IsType<DesktopSdkBridge>(BootProbe.SeenAtStart.Bridge);
        Assert.IsType<DesktopPlatformTools>(GamePlatformTools.Factory());
        Assert.Null(NativeSdkBridge.Current);
        // The key is written at quit, so finding it in the file shows that preferences reached the
        // disk in the chosen data folder.
        Assert.Contains(BootProbe.QuitKey, File.ReadAllText(Path.Combine(data, PreferenceStore.FileName)), StringComparison.Ordinal);

        var settings = HostSettings.Current;
        Assert.True(settings.BotMode);
        Assert.Equal(12, settings.NotchHeight);
        Assert.Equal("abcdefghijklmnop", NetSettings.DefaultKey);
        // No address was given on the command line, so the one in the settings is what the run
        // chose for its own local service.
        var login = new Uri(settings.LoginAddressUrl);
        Assert.True(login.IsLoopback);
        Assert.Equal("127.0.0.1", NetSettings.MainGameServerHost);
        Assert.True(File.Exists(Path.Combine(data, "local-services", "publisher.db")));

        // Stopped with the run: nothing listens on the configuration or game server ports any more.
        using var http = new HttpClient();
        // A refused connection surfaces as HttpRequestException, while an HTTP error status would
        // not throw here, so this proves that nobody answers.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(login));
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await Assert.ThrowsAsync<SocketException>(() => socket.ConnectAsync("127.0.0.1", NetSettings.MainGameServerPort));
    }

    [Fact]
    public void EveryDataFolderStartsInAnyOrderOverTheOneBuiltInFolder()
    {
        // The built-in folder beside the program is shared; each data folder signs with its own key.
        var content = TestContent.Write(_folder);
        // The second A comes back to a data folder that already has its own state, after B has
        // used the shared built-in folder in between.
        foreach (var data in new[] { "A", "B", "A" })
        {
            // The constructor resets only once per test, while the check below expects exactly one
            // start per run.
            BootProbe.Reset();

            var code = AppEntry.Run(["--headless", "--frames", "20", "--data", _folder.Combine(data), "--content-source", content, "--built-in-content", _folder.Combine("built-in")]);

            Assert.True(code == 0 && BootProbe.Starts == 1, $"data folder {data}: exit code {code}, boot scene started {BootProbe.Starts} times");
        }
    }

    [Fact]
    public async Task ConfiguredEndpointsAreUsedAsTheyAreWithTheShippedContent()
    {
        // Source, built-in and served folders and the key file are all separate from the data
        // folder, so the run has to work from what was prepared here.
        var layout = new ContentLayout(TestContent.Write(_folder), _folder.Combine("built-in"), _folder.Combine("served"), "1.json", _folder.Combine("keys", "key.pem"));
        // Returns the public key that matches the signature, which the run needs in order to
        // accept this content.
        var publicKey = ContentPreparation.Prepare(layout, TextWriter.Null);
        // The stack gets a folder of its own, so that any service folder found under the data
        // folder could only come from the run itself.
        var (stack, endpoints) = await LocalStackLauncher.StartAsync(new AppSettings(), _folder.Combine("elsewhere"));
        // Stops the services when the method ends, which is after the run and its checks.
        await using var _ = stack;
        var data = _folder.Combine("data");

        var code = AppEntry.Run(
        [
            "--headless", "--frames", "30", "--data", data, "--built-in-content", layout.BuiltInFolder, "--content-public-key", publicKey,
            "--login-address", endpoints.LoginAddressUrl, "--notice", endpoints.NoticeUrl, "--game-server", $"127.0.0.1:{endpoints.GameServerPort}", "--publisher", endpoints.PublisherUrl,
        ]);

        Assert.Equal(0, code);
        Assert.Equal(1, BootProbe.Starts);
        Assert.Equal(endpoints.LoginAddressUrl, HostSettings.Current.LoginAddressUrl);
        Assert.Equal(endpoints.NoticeUrl, HostSettings.Current.NoticeUrl);
        Assert.Equal(endpoints.GameServerPort, NetSettings.MainGameServerPort);
        // Neither a service folder nor a signing key appears, so the run used the given endpoints
        // and content and started or signed nothing of its own.
        Assert.False(Directory.Exists(Path.Combine(data, LocalStackLauncher.FolderName)));
        Assert.False(File.Exists(Path.Combine(data, AppSession.SigningKeyFile)));
    }

    [Fact]
    public void ACatalogSignedWithAnotherKeyIsRefused()
    {
        var layout = new ContentLayout(TestContent.Write(_folder), _folder.Combine("built-in"), _folder.Combine("served"), "1.json", _folder.Combine("keys", "key.pem"));
        // The returned key is dropped on purpose: the run below gets the public half of another
        // key, so the signature cannot match.
        ContentPreparation.Prepare(layout, TextWriter.Null);
        using var otherKey = CatalogSignature.CreateKey();

        var code = AppEntry.Run(
        [
            "--headless", "--frames", "30", "--data", _folder.Combine("data"), "--built-in-content", layout.BuiltInFolder,
            "--content-public-key", CatalogSignature.ExportPublicKey(otherKey), "--login-address", "https://config.example.org/api", "--game-server", "play.example.org:7000", "--publisher", "https://accounts.example.org/",
        ]);

        Assert.Equal(1, code);
        // The exit code alone could come from a later failure; zero starts shows that the boot
        // scene was never reached.
        Assert.Equal(0, BootProbe.Starts);
    }

    [Fact]
    public void ABootSceneMissingFromTheCatalogFailsTheStart()
    {
        var content = TestContent.Write(_folder);
        var manifest = Path.Combine(content, "addresses.json");
        // Renames the address while the scene's content stays in place, so only the lookup by name
        // can fail. The replacement relies on the manifest spelling the name in exactly this
        // quoted form.
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"BootScene\"", "\"OtherScene\"", StringComparison.Ordinal));

        var code = AppEntry.Run(["--headless", "--frames", "20", "--data", _folder.Combine("data"), "--content-source", content, "--built-in-content", _folder.Combine("built-in")]);

        Assert.Equal(1, code);
        Assert.Equal(0, BootProbe.Starts);
    }
}
