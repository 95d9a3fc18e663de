using Engine.Headless;
using Host.Shell;

namespace Host.Tests.Shell;

public sealed class WebInfoTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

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
        var info = WebInfo.Parse("""{"addr": "127.0.0.1", "port": 16972, "packType": 3, "extra": 1, "version2": "ignored"}""");
        Assert.Equal(("127.0.0.1", 16972, 3), (info.addr, info.port, info.packType));
        Assert.InRange(info.server_time, before, before + 5);
        Assert.Equal(string.Empty, info.version2);
    }

    [Fact]
    public void PanelVariantsReadFromTheirArrayText()
    {
        var info = WebInfo.Parse("""{"loadKey": "[{\"startTime\": 100, \"endTime\": 200, \"suffix\": \"Spring\"}, {\"startTime\": 5, \"endTime\": 9, \"suffix\": \"\"}]", "server_time": 150}""");
        var variants = info.ReadPanelVariants();
        Assert.Equal(2, variants.Count);
        Assert.Equal((100L, 200L, "Spring"), (variants[0].startTime, variants[0].endTime, variants[0].suffix));
        Assert.Equal(150, info.server_time);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => SubLoginPanleSuffix.ReadList("not json"));
    }
}
