using Platform.Desktop;

namespace Platform.Desktop.Tests;

public sealed class DesktopPlatformToolsTests
{
    [Fact]
    public void RestartStartsTheProgramAgainWithItsArguments()
    {
        var marker = Path.Combine(Path.GetTempPath(), $"restart-{Guid.NewGuid():N}.txt");
        var tools = new DesktopPlatformTools(new ProcessCommand("/bin/sh", ["-c", "printf '%s|%s' \"$0\" \"$1\" > \"$2\"", "--area", "4", marker]));
        tools.RestartGame();

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(marker) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }

        Thread.Sleep(50);
        Assert.Equal("--area|4", File.ReadAllText(marker));
        File.Delete(marker);
        Assert.False(tools.JoinQQGroup("12345"));
    }

    [Fact]
    public void TheCurrentCommandRunsThisProgram()
    {
        var command = ProcessCommand.Current();
        Assert.True(File.Exists(command.Program));
    }
}
