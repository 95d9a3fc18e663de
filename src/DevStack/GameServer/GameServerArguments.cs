/*
 * Turns the command line into GameServerOptions in one pass, starting from the defaults; when an
 * option is repeated, its last value wins. The bare port counts only as the first argument, and
 * bad input throws FormatException.
 */
using System.Globalization;

namespace DevStack.GameServer;

/// <summary>The command line of the game server alone: <c>game-server [PORT] [--max-connections N] [--frame-timeout SECONDS]</c>.</summary>
public static class GameServerArguments
{
    public const string Usage = "game-server [PORT] [--max-connections N] [--frame-timeout SECONDS]";

    /// <exception cref="FormatException">An argument is unknown, lacks its value or is out of range.</exception>
    public static GameServerOptions Parse(IReadOnlyList<string> arguments)
    {
        var defaults = new GameServerOptions();
        var port = defaults.Port;
        var maxConnections = defaults.MaxConnections;
        var frameTimeout = defaults.FrameTimeout;
        for (var i = 0; i < arguments.Count; i++)
        {
            // Moves i on to the value, so the loop does not take it for an argument: in "7000
            // --max-connections 50" the option at 1 takes the 50 at 2, and the loop goes on at 3.
            string Value() => i + 1 < arguments.Count ? arguments[++i] : throw new FormatException($"{arguments[i]} needs a value.");
            switch (arguments[i])
            {
                case "--max-connections":
                    maxConnections = Number(Value(), 1, 1_000_000, "--max-connections");
                    break;
                case "--frame-timeout":
                    frameTimeout = TimeSpan.FromSeconds(Number(Value(), 1, 3600, "--frame-timeout"));
                    break;
                case var text when i == 0 && !text.StartsWith('-'):
                    port = Number(text, 0, 65535, "the port");
                    break;
                default:
                    throw new FormatException($"Unknown argument '{arguments[i]}'.");
            }
        }

        // Settings without an argument are initialised afresh, so ServerKey is a new random key,
        // not the one in defaults.
        return new GameServerOptions { Port = port, MaxConnections = maxConnections, FrameTimeout = frameTimeout };
    }

    /// <summary>
    /// Takes digits only: a sign, a space or a separator fails, as does a number too large for int,
    /// with the same message.
    /// </summary>
    private static int Number(string text, int min, int max, string what) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new FormatException($"{what} must be a whole number from {min} to {max}, not '{text}'.");
}
