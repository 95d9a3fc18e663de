/*
 * Checks how SettingsLoader.Load turns command-line arguments and a JSON file into an AppSettings,
 * and how it reports bad input. Each test passes an argument array, sometimes naming a file
 * written to the temporary folder, then compares the settings or the SettingsException message.
 * Several theories write a command line as one string and split it at spaces, so no value in them
 * can contain a space. The last test goes through AppEntry.Run instead, to see the exit code and
 * the error stream. xUnit makes a new instance for each case, so each case has its own folder and
 * disposes it.
 */
using App.Settings;
using App.Tests.Support;
using Host.Shell;
using TestSupport;

namespace App.Tests.Settings;

public sealed class SettingsLoaderTests : IDisposable
{
    // Public halves only, as a client's settings hold them.
    private const string P256Key = "MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAE76IZSvp2DmuTi2gzaOD21U0X4j691ovA2DsgNHZDZzYE9QQ+czc8K1247pB5O/kIWCZphLC9yywBOP2GxflxTA==";
    /// <summary>
    /// A key on another curve, so that its rejection shows the curve is checked, not just whether
    /// the text can be read as a key.
    /// </summary>
    private const string P384Key = "MHYwEAYHKoZIzj0CAQYFK4EEACIDYgAELB0bnAnObAKsIb6SBLkU8hMWV2IIuPW46HPCA29EP6rj0yo5WSAw/6Oy3RKB6V5/c6N7Siram7qa10Trh8zkJXnT+QqcT69wSWbJKkzGDMRjFWVnSxlcBK4EIbS5/x5L";

    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheShippedSettingsFileHoldsTheDocumentedDefaults()
    {
        // Equality with the defaults would not by itself show that a file was there to read, so
        // its presence is asserted first.
        Assert.True(File.Exists(SettingsLoader.DefaultFile));
        // The two objects are built separately and match only by value, so a default changed in
        // the code but not in the shipped file, or the reverse, fails here.
        Assert.Equal(new AppSettings(), SettingsLoader.Load([]));
    }

    [Fact]
    public void CommandLineOverridesTheFileWhichOverridesTheDefaults()
    {
        // The file and the arguments overlap on purpose. Width is 800 here and 1024 on the command
        // line, so 1024 wins; notch-height is only here, so 30 stays; the height is in neither, so
        // the default 720 remains. The key has 24 characters, one of the accepted lengths.
        var file = _folder.Write("s.json", """
            { "notch-height": 30, "width": 800, "area": 3, "packet-key": "0123456789abcdefghijklmn", "headless": true }
            """);

        var settings = SettingsLoader.Load(["--settings", file, "--width", "1024", "--bot", "--frames", "5", "--area", "byteTest"]);

        Assert.Equal(30, settings.NotchHeight);
        Assert.Equal(1024, settings.WindowWidth);
        Assert.Equal(720, settings.WindowHeight);
        // The file gives the area as a number and the command line as a name, and the name is
        // accepted with a lower-case first letter.
        Assert.Equal(GameArea.ByteTest, settings.Area);
        Assert.Equal("0123456789abcdefghijklmn", settings.PacketKey);
        Assert.True(settings.Headless);
        Assert.True(settings.Bot);
        Assert.Equal(5, settings.Frames);
        Assert.True(settings.UsesLocalServices);
    }

    [Theory]
    [InlineData("--headless false --bot", false, true)]
    [InlineData("--bot --headless", true, true)]
    [InlineData("--bot no", false, false)]
    public void FlagsStandAloneOrTakeAnExplicitValue(string line, bool headless, bool bot)
    {
        // A flag takes the next argument as its value unless that is another setting or the line
        // ends. In "--bot --headless" both are therefore true, while "no" reads as false.
        var settings = SettingsLoader.Load(line.Split(' '));

        Assert.Equal((headless, bot), (settings.Headless, settings.Bot));
    }

    [Fact]
    public void RemoteEndpointsNeedTheirGameServerAndKey()
    {
        var settings = SettingsLoader.Load(["--login-address", "https://config.example.org/api", "--game-server", "play.example.org:7000", "--publisher", "https://accounts.example.org/", "--content-public-key", P256Key]);

        Assert.False(settings.UsesLocalServices);
        // Local wins even when remote endpoints are complete; the with expression changes a copy,
        // so the settings used below stay remote.
        Assert.True((settings with { Local = true }).UsesLocalServices);
        var endpoints = App.Services.Endpoints.FromSettings(settings);
        Assert.Equal(("play.example.org", 7000), (endpoints.GameServerHost, endpoints.GameServerPort));
    }

    [Fact]
    public void LocalSetsConfiguredEndpointsAside()
    {
        var file = _folder.Write("remote.json", """{ "login-address": "https://config.example.org/api" }""");

        // A login address without a game server, publisher and key is incomplete and throws.
        // Adding --local to the same file lifts that demand.
        Assert.Throws<SettingsException>(() => SettingsLoader.Load(["--settings", file]));
        Assert.True(SettingsLoader.Load(["--settings", file, "--local"]).UsesLocalServices);
    }

    /// <summary>
    /// Numbers are checked for range as well as form: 70000 is over the highest port, and 9 names
    /// no area although 3 is accepted elsewhere. The last three cases each leave out one of the
    /// settings a remote login address needs.
    /// </summary>
    [Theory]
    [InlineData("--frames -1", "'frames' must be a whole number")]
    [InlineData("--width wide", "'width' must be a whole number from 160")]
    [InlineData("--seconds soon", "'seconds' must be a number of seconds")]
    [InlineData("--packet-key short", "'packet-key' must be 16, 24 or 32 bytes")]
    [InlineData("--login-address http://config.example.org/api", "without https")]
    [InlineData("--publisher ftp://127.0.0.1/", "absolute http or https URL")]
    [InlineData("--game-server 127.0.0.1", "must be host:port")]
    [InlineData("--game-server 127.0.0.1:70000", "whole number from 1 to 65535")]
    [InlineData("--area Moon", "'area' must be one of")]
    [InlineData("--area 9", "'area' must be one of")]
    [InlineData("--bot maybe", "must be true or false")]
    [InlineData("--colour red", "unknown setting '--colour'")]
    [InlineData("--width", "needs a value")]
    [InlineData("headless", "is not a --setting")]
    [InlineData("--settings", "--settings needs a file")]
    [InlineData("--settings /nonexistent/settings.json", "cannot be read")]
    [InlineData("--content-public-key K", "'content-public-key' must be an ECDSA P-256 public key")]
    [InlineData("--content-public-key " + P384Key, "'content-public-key' must be an ECDSA P-256 public key")]
    [InlineData("--login-address https://config.example.org/api --publisher https://p.example.org/ --content-public-key " + P256Key, "'game-server' is needed")]
    [InlineData("--login-address https://config.example.org/api --game-server a.example.org:1 --content-public-key " + P256Key, "'publisher' is needed")]
    [InlineData("--login-address https://config.example.org/api --game-server a.example.org:1 --publisher https://p.example.org/", "'content-public-key' is needed")]
    public void BadCommandLinesSayWhatIsWrong(string line, string expected)
    {
        // A line without spaces splits into a single argument, which is how "--width" and
        // "--settings" come to lack a value.
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load(line.Split(' ')));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"width\": ", "cannot be read as JSON")]
    [InlineData("[1, 2]", "must hold one JSON object")]
    [InlineData("{ \"colour\": \"red\" }", "unknown setting 'colour'")]
    [InlineData("{ \"width\": { \"value\": 3 } }", "'width' must be a string, number or true/false")]
    [InlineData("{ \"notch-height\": -4 }", "'notch-height' must be a whole number")]
    public void BadSettingsFilesNameTheFileAndTheProblem(string json, string expected)
    {
        var file = _folder.Write("bad.json", json);

        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load(["--settings", file]));

        // The message must begin with the path exactly as it was passed, before the problem is
        // described.
        Assert.StartsWith(file, error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASecretIsNotRepeatedInItsError()
    {
        // The value has 14 bytes, not 16, 24 or 32, so loading is certain to fail on it.
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load(["--packet-key", "hunter2-secret"]));

        // Only the first part of the value is searched for, so an error that quoted a shortened
        // form would fail too.
        Assert.DoesNotContain("hunter2", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadValueExitsWithCodeTwo()
    {
        // Console.Error belongs to the whole process, so the previous writer is put back in the
        // finally block even when the assertion fails.
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            // Run reports the bad value through its return code and the error stream; an exception
            // escaping it would fail the test.
            Assert.Equal(2, AppEntry.Run(["--frames", "many"]));
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Contains("'frames' must be a whole number", error.ToString(), StringComparison.Ordinal);
    }
}
