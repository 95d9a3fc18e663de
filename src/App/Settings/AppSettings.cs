using DevStack.Publisher;
using Host.Net;
using Host.Shell;

namespace App.Settings;

/// <summary>
/// Everything the app reads from settings.json and the command line. The built-in keys default
/// to the values the host and net layers document, so an absent settings file changes nothing.
/// </summary>
public sealed record AppSettings
{
    private static readonly HostSettings HostDefaults = new();

    /// <summary>The configuration service; when empty the local services start in-process.</summary>
    public string LoginAddressUrl { get; init; } = string.Empty;

    public string NoticeUrl { get; init; } = string.Empty;

    /// <summary>The main game server as "host:port" (IPv4 or a name resolving to one).</summary>
    public string GameServer { get; init; } = string.Empty;

    /// <summary>Catalog base the local login-address service hands out instead of its own content server.</summary>
    public string ContentUrl { get; init; } = string.Empty;

    public string PublisherUrl { get; init; } = string.Empty;

    public string AnalyticsUrl { get; init; } = string.Empty;

    /// <summary>The catalog verification key (PEM or Base64); a local build fills it from its development key.</summary>
    public string ContentPublicKey { get; init; } = string.Empty;

    /// <summary>The catalog's version as the login-address service names it: the catalog file is VERSION.json.</summary>
    public string ContentVersion { get; init; } = "1";

    public string PacketKey { get; init; } = NetSettings.BuiltInDefaultKey;

    public string NoticeSecret { get; init; } = HostDefaults.NoticeSecret;

    public int AppId { get; init; } = HostDefaults.AppId;

    public string AttributionAppKey { get; init; } = HostDefaults.AttributionAppKey;

    public string AnalyticsAccessToken { get; init; } = HostDefaults.AnalyticsEngineAccessToken;

    /// <summary>The local publisher service's key for identity digests; its file stays bound to it.</summary>
    public string PublisherIdentityKey { get; init; } = PublisherOptions.DefaultIdentityKey;

    public GameArea Area { get; init; } = GameArea.Main;

    public int NotchHeight { get; init; }

    /// <summary>The longest web answer read (configuration, notices, service answers); longer ones are refused.</summary>
    public int WebAnswerLimit { get; init; } = (int)Engine.Web.WebLimits.DefaultAnswerBytes;

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public bool FullScreen { get; init; }

    public bool Headless { get; init; }

    public bool Bot { get; init; }

    /// <summary>How long the bot chats in the lobby before it disconnects (0: one message).</summary>
    public int BotChatSeconds { get; init; }

    /// <summary>Stop after this many frames; 0 runs until quit.</summary>
    public int Frames { get; init; }

    /// <summary>Stop after this many seconds of real time; 0 runs until quit.</summary>
    public double Seconds { get; init; }

    /// <summary>The persistent data folder; empty uses the user's data folder.</summary>
    public string DataPath { get; init; } = string.Empty;

    /// <summary>The content sources to build; empty finds "content" from the app folder upwards.</summary>
    public string ContentSource { get; init; } = string.Empty;

    /// <summary>Where built-in bundles ship; empty is StreamingAssets/content beside the app.</summary>
    public string BuiltInContent { get; init; } = string.Empty;

    /// <summary>A folder to write the rhythm pieces' note timing to instead of playing; empty plays.</summary>
    public string ExportRhythm { get; init; } = string.Empty;

    /// <summary>An example of the gallery to run instead of the game ("list" prints them); empty runs the game.</summary>
    public string Example { get; init; } = string.Empty;

    /// <summary>The script module run first: the game's, or the chosen example's (the app fills it in).</summary>
    public string MainModule { get; init; } = string.Empty;

    /// <summary>Development run: saved scripts reload in place and errors show in an on-screen console.</summary>
    public bool Dev { get; init; }

    /// <summary>The loopback port of the script debugger; 0 starts none.</summary>
    public int DebugPort { get; init; }

    /// <summary>A CSV file to write every frame's figures to; empty writes none.</summary>
    public string StatsFile { get; init; } = string.Empty;

    /// <summary>Profile this many frames, then print the costliest scripts and components and stop; 0 does not profile.</summary>
    public int ProfileFrames { get; init; }

    /// <summary>Start the local services even when endpoints are configured.</summary>
    public bool Local { get; init; }

    /// <summary>With no configuration service named, or when asked to, the app brings its own services.</summary>
    public bool UsesLocalServices => Local || LoginAddressUrl.Length == 0;
}
