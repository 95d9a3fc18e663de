/*
 * Checks how command-line arguments become server options: values that are given, defaults for
 * those left out, and the message for each kind of bad input.
 */
using DevStack.GameServer;

namespace DevStack.Tests.GameServer;

public sealed class GameServerArgumentsTests
{
    [Fact]
    public void ReadsThePortTheCapAndTheFrameTimeOut()
    {
        var options = GameServerArguments.Parse(["16971", "--max-connections", "5000", "--frame-timeout", "4"]);
        Assert.Equal((16971, 5000, TimeSpan.FromSeconds(4)), (options.Port, options.MaxConnections, options.FrameTimeout));

        // With no arguments the port is 0 and the connection cap is whatever a new
        // GameServerOptions holds, so a changed default needs no edit here.
        var defaults = GameServerArguments.Parse([]);
        Assert.Equal((0, new GameServerOptions().MaxConnections), (defaults.Port, defaults.MaxConnections));
    }

    /// <summary>
    /// Each line is split at spaces into arguments, so "--max-connections 5 80" becomes three. Its
    /// 80 is refused although a bare number is taken as the port when it comes first.
    /// </summary>
    [Theory]
    [InlineData("--max-connections", "needs a value")]
    [InlineData("--max-connections 0", "from 1 to 1000000")]
    [InlineData("--frame-timeout -3", "from 1 to 3600")]
    [InlineData("70000", "from 0 to 65535")]
    [InlineData("--max-connections 5 80", "Unknown argument '80'")]
    [InlineData("--verbose", "Unknown argument")]
    public void RefusesBadArguments(string line, string message)
    {
        var error = Assert.Throws<FormatException>(() => GameServerArguments.Parse(line.Split(' ')));
        Assert.Contains(message, error.Message);
    }
}
