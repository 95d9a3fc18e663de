/*
 * Restarts through a real /bin/sh process, and checks that the command for the running program
 * names an existing file. The marker file is the only word back from the relaunched process, so
 * the test polls for it.
 */
using Platform.Desktop;

namespace Platform.Desktop.Tests;

public sealed class DesktopPlatformToolsTests
{
    [Fact]
    public void RestartStartsTheProgramAgainWithItsArguments()
    {
        var marker = Path.Combine(Path.GetTempPath(), $"restart-{Guid.NewGuid():N}.txt");
        // The relaunched shell writes beside the marker and renames, so the marker appears whole.
        var tools = new DesktopPlatformTools(new ProcessCommand("/bin/sh", ["-c", "printf '%s|%s' \"$0\" \"$1\" > \"$2.part\" && mv \"$2.part\" \"$2\"", "--area", "4", marker]));
        tools.RestartGame();

        Assert.True(SpinWait.SpinUntil(() => File.Exists(marker), TimeSpan.FromSeconds(30)), "the relaunched program ran");
        // After sh -c and its script, further arguments become $0, $1 and $2: here --area, 4 and
        // the marker path.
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
