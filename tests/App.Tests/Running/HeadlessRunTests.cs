using System.Net.Sockets;
using App.Tests.Support;
using Engine.Services;
using Host.Net;
using Host.Shell;

namespace App.Tests.Running;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public HeadlessRunTests() => BootProbe.Reset();

    public void Dispose()
    {
        HostSettings.Current = new HostSettings();
        NetSettings.DefaultKey = NetSettings.BuiltInDefaultKey;
        _folder.Dispose();
    }

    [Theory]
    [InlineData("--frames", "60")]
    [InlineData("--seconds", "1.5")]
    public async Task ABoundedHeadlessRunBootsAgainstTheLocalServicesAndEndsCleanly(string bound, string value)
    {
        var content = TestContent.Write(_folder);
        var data = _folder.Combine("data");

        var code = AppEntry.Run(
        [
            "--headless", bound, value, "--bot", "--notch-height", "12", "--packet-key", "abcdefghijklmnop",
            "--data", data, "--content-source", content, "--built-in-content", _folder.Combine("built-in"),
        ]);

        Assert.Equal(0, code);
        Assert.Equal(1, BootProbe.Starts);
        Assert.InRange(BootProbe.Updates, 1, 100);
        Assert.Equal(1, BootProbe.Quits);
        Assert.Contains(BootProbe.QuitKey, File.ReadAllText(Path.Combine(data, PreferenceStore.FileName)), StringComparison.Ordinal);

        var settings = HostSettings.Current;
        Assert.True(settings.BotMode);
        Assert.Equal(12, settings.NotchHeight);
        Assert.Equal("abcdefghijklmnop", NetSettings.DefaultKey);
        var login = new Uri(settings.LoginAddressUrl);
        Assert.True(login.IsLoopback);
        Assert.Equal("127.0.0.1", NetSettings.MainGameServerHost);
        Assert.True(File.Exists(Path.Combine(data, "local-services", "publisher.db")));

        // Stopped with the run: nothing listens on the configuration or game server ports any more.
        using var http = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(login));
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await Assert.ThrowsAsync<SocketException>(() => socket.ConnectAsync("127.0.0.1", NetSettings.MainGameServerPort));
    }

    [Fact]
    public void ABootSceneMissingFromTheCatalogFailsTheStart()
    {
        var content = TestContent.Write(_folder);
        var manifest = Path.Combine(content, "addresses.json");
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"BootScene\"", "\"OtherScene\"", StringComparison.Ordinal));

        var code = AppEntry.Run(["--headless", "--frames", "20", "--data", _folder.Combine("data"), "--content-source", content, "--built-in-content", _folder.Combine("built-in")]);

        Assert.Equal(1, code);
        Assert.Equal(0, BootProbe.Starts);
    }
}
