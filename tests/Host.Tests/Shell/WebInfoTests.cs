/*
 * Checks how WebInfo reads its JSON, splits joined values and refuses content addresses that are
 * not on the web. Parse reads and validates the members, FormatVersionData then fills the second
 * version and load path, and CheckContentAddresses works on the split result, so the calls go in
 * that order.
 */
using Engine.Headless;
using Host.Shell;

namespace Host.Tests.Shell;

public sealed class WebInfoTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Exactly one bar splits a value in two. Without a bar both packages get the same value, and
    /// with two bars the text is not split but given whole to both.
    /// </summary>
    [Theory]
    [InlineData("1.0.2|1.0.3", "1.0.2", "1.0.3")]
    [InlineData("1.0.2", "1.0.2", "1.0.2")]
    [InlineData("a|b|c", "a|b|c", "a|b|c")]
    [InlineData("", "", "")]
    public void JoinedValuesSplitPerPackage(string joined, string first, string second)
    {
        var info = WebInfo.Parse($$"""{"version": "{{joined}}", "loadPath": "{{joined}}"}""");
        info.FormatVersionData();
        Assert.Equal((first, second), (info.version, info.version2));
        Assert.Equal((first, second), (info.loadPath, info.loadPath2));
    }

    [Fact]
    public void AbsentMembersKeepTheirDefaultsAndUnknownOnesAreIgnored()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var info = WebInfo.Parse("""{"version": "1", "loadPath": "https://cdn.example/", "addr": "127.0.0.1", "port": 16972, "packType": 3, "extra": 1, "version2": "ignored"}""");
        Assert.Equal(("127.0.0.1", 16972, 3), (info.addr, info.port, info.packType));
        // A missing server_time falls back to the current Unix time; the five seconds allow for a
        // slow run.
        Assert.InRange(info.server_time, before, before + 5);
        // version2 is not read from the JSON even when present; FormatVersionData, not called
        // here, is what fills it.
        Assert.Equal(string.Empty, info.version2);
    }

    [Fact]
    public void PanelVariantsReadFromTheirArrayText()
    {
        // loadKey is a string that itself contains a JSON array, hence the escaped quotes. It is
        // parsed a second time by ReadPanelVariants, in array order, and an empty suffix is kept
        // as an entry.
        var info = WebInfo.Parse("""{"version": "1", "loadPath": "", "loadKey": "[{\"startTime\": 100, \"endTime\": 200, \"suffix\": \"Spring\"}, {\"startTime\": 5, \"endTime\": 9, \"suffix\": \"\"}]", "server_time": 150}""");
        var variants = info.ReadPanelVariants();
        Assert.Equal(2, variants.Count);
        Assert.Equal((100L, 200L, "Spring"), (variants[0].startTime, variants[0].endTime, variants[0].suffix));
        Assert.Equal(150, info.server_time);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => SubLoginPanleSuffix.ReadList("not json"));
    }

    /// <summary>
    /// Leaving out version or loadPath is an error, and so is an explicit null. addr may be left
    /// out, as the cases above show, but may not be null.
    /// </summary>
    [Theory]
    [InlineData("""{"version": null, "loadPath": "https://cdn.example/"}""", "\"version\" is null")]
    [InlineData("""{"version": "1", "loadPath": null}""", "\"loadPath\" is null")]
    [InlineData("""{"version": "1", "loadPath": "https://cdn.example/", "addr": null}""", "\"addr\" is null")]
    [InlineData("""{"loadPath": "https://cdn.example/"}""", "no \"version\"")]
    [InlineData("""{"version": "1"}""", "no \"loadPath\"")]
    [InlineData("""["version", "loadPath"]""", "not an object")]
    public void NullOrMissingMembersDoNotRead(string json, string reason)
    {
        var failure = Assert.ThrowsAny<System.Text.Json.JsonException>(() => WebInfo.Parse(json));
        Assert.Contains(reason, failure.Message);
    }

    /// <summary>
    /// Both http and https pass. The address checked is load path plus version plus ".json", and
    /// the second package counts too: in the fifth case the first path passes and the second is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/c/", "1", null)]
    [InlineData("http://127.0.0.1:8080/c/|https://cdn.example/c/", "1|2", null)]
    [InlineData("file:///etc/", "passwd", "file:///etc/passwd.json")]
    [InlineData("/etc/", "passwd", "/etc/passwd.json")]
    [InlineData("https://cdn.example/c/|file:///etc/", "1", "file:///etc/1.json")]
    [InlineData("ftp://cdn.example/c/", "1", "ftp://cdn.example/c/1.json")]
    public void ContentAddressesMustBeOnTheWeb(string loadPath, string version, string? refused)
    {
        var info = new WebInfo { loadPath = loadPath, version = version };
        info.FormatVersionData();
        var failure = Record.Exception(info.CheckContentAddresses);
        // The refused address stands between the first pair of single quotes in the message, so
        // Split takes piece 1. Without a FormatException the result is null, which is what the
        // accepted cases expect.
        Assert.Equal(refused, (failure as FormatException)?.Message.Split('\'')[1]);
    }
}
