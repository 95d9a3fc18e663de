/*
 * Holds the one list that ties a setting's external name to its help text, its value check and the
 * AppSettings property it fills. SettingsLoader looks names up here for both the JSON file and the
 * command line, and walks the same list to print the help. Each parser takes the settings so far
 * and returns a copy with one property changed, so applying several in turn accumulates them. A
 * new setting therefore needs a property in AppSettings and an entry here, with no change to the
 * loader.
 */
namespace App.Settings;

/// <summary>Every setting the app knows, in the order the help text lists them.</summary>
internal static class SettingsTable
{
    /// <summary>
    /// Ranges here bind only values that are given, not the defaults in AppSettings. 'debug-port'
    /// and 'profile' start at 1, so their "off" value of 0 comes from leaving them out, while
    /// 'frames' and 'seconds' accept an explicit 0. 'data', 'content-source' and 'built-in-content'
    /// take their text unchecked, and empty text selects the default place. Entries marked IsFlag
    /// may stand alone on the command line; without the mark, the loader would take the following
    /// argument as the value. MainModule has no entry, so neither file nor command line can set it.
    /// </summary>
    public static IReadOnlyList<SettingDefinition> All { get; } =
    [
        new("login-address", "configuration service URL; empty starts the local services in-process", (s, v) => s with { LoginAddressUrl = SettingValues.Endpoint(v) }),
        new("notice", "public-notice service URL", (s, v) => s with { NoticeUrl = SettingValues.Endpoint(v) }),
        new("game-server", "main game server as host:port", (s, v) => s with { GameServer = SettingValues.HostAndPort(v) }),
        new("content", "catalog base URL the local login-address service hands out (default: its own content server)", (s, v) => s with { ContentUrl = SettingValues.Endpoint(v) }),
        new("publisher", "publisher service URL", (s, v) => s with { PublisherUrl = SettingValues.Endpoint(v) }),
        new("analytics", "analytics collector URL", (s, v) => s with { AnalyticsUrl = SettingValues.Endpoint(v) }),
        new("content-public-key", "catalog verification key, ECDSA P-256 as PEM or Base64 (a local build uses its development key)", (s, v) => s with { ContentPublicKey = SettingValues.CatalogPublicKey(v) }),
        new("content-version", "catalog version: the catalog file is VERSION.json", (s, v) => s with { ContentVersion = SettingValues.Text(v) }),
        new("packet-key", "the packet cipher's default key (16, 24 or 32 bytes)", (s, v) => s with { PacketKey = SettingValues.CipherKey(v) }),
        new("notice-secret", "secret shared with the public-notice service", (s, v) => s with { NoticeSecret = SettingValues.Text(v) }),
        new("app-id", "application id (four digits)", (s, v) => s with { AppId = SettingValues.Integer(v, 1000, 9999) }),
        new("attribution-app-key", "attribution SDK application key", (s, v) => s with { AttributionAppKey = SettingValues.Text(v) }),
        new("analytics-access-token", "analytics engine access token", (s, v) => s with { AnalyticsAccessToken = SettingValues.Text(v) }),
        new("publisher-identity-key", "key of the local publisher service's identity digests (its file stays bound to it)", (s, v) => s with { PublisherIdentityKey = SettingValues.Text(v) }),
        new("area", "area sent with the configuration request (name or number)", (s, v) => s with { Area = SettingValues.Area(v) }),
        new("web-answer-limit", "longest web answer read, in bytes (configuration, notices, service answers); longer ones are refused", (s, v) => s with { WebAnswerLimit = SettingValues.Integer(v, 1024, int.MaxValue) }),
        new("notch-height", "top inset in pixels standing in for a phone's notch", (s, v) => s with { NotchHeight = SettingValues.Integer(v, 0, 1000) }),
        new("width", "window width", (s, v) => s with { WindowWidth = SettingValues.Integer(v, 160, 16384) }),
        new("height", "window height", (s, v) => s with { WindowHeight = SettingValues.Integer(v, 120, 16384) }),
        new("full-screen", "start in full screen", (s, v) => s with { FullScreen = SettingValues.Boolean(v) }, IsFlag: true),
        new("local", "start the local services in-process even when endpoints are configured", (s, v) => s with { Local = SettingValues.Boolean(v) }, IsFlag: true),
        new("headless", "run without a window on the real clock", (s, v) => s with { Headless = SettingValues.Boolean(v) }, IsFlag: true),
        new("bot", "let the game's bot script drive the flow", (s, v) => s with { Bot = SettingValues.Boolean(v) }, IsFlag: true),
        new("bot-chat-seconds", "how long the bot chats in the lobby, a message a second (0: one message)", (s, v) => s with { BotChatSeconds = SettingValues.Integer(v, 0, 86_400) }),
        new("frames", "stop after N frames (0: run until quit)", (s, v) => s with { Frames = SettingValues.Integer(v, 0, int.MaxValue) }),
        new("seconds", "stop after N seconds (0: run until quit)", (s, v) => s with { Seconds = SettingValues.Seconds(v) }),
        new("dev", "development run: the game's scripts reload in place when saved, changed content is rebuilt and the open screens reopen with it, errors show in an on-screen console", (s, v) => s with { Dev = SettingValues.Boolean(v) }, IsFlag: true),
        new("debug-port", "serve the script debugger (Debug Adapter Protocol) on 127.0.0.1 at this port", (s, v) => s with { DebugPort = SettingValues.Integer(v, 1, 65535) }),
        new("stats", "write every frame's figures (times, draw calls, allocations, memory) to this CSV file", (s, v) => s with { StatsFile = SettingValues.Text(v) }),
        new("profile", "profile N frames, print the costliest scripts and components, then stop", (s, v) => s with { ProfileFrames = SettingValues.Integer(v, 1, int.MaxValue) }),
        new("data", "persistent data folder (default: the user's data folder)", (s, v) => s with { DataPath = v }),
        new("content-source", "content folder to build (default: 'content' found from the app folder upwards)", (s, v) => s with { ContentSource = v }),
        new("built-in-content", "folder of the built-in bundles (default: StreamingAssets/content beside the app)", (s, v) => s with { BuiltInContent = v }),
        new("example", "run an example of the gallery instead of the game ('list' prints them)", (s, v) => s with { Example = SettingValues.Text(v) }),
        new("export-rhythm", "write the note timing of every rhythm piece as CSV into this folder, then quit", (s, v) => s with { ExportRhythm = SettingValues.Text(v) }),
    ];

    /// <summary>
    /// Names match exactly, including case: "frames" is found, "Frames" is not. The command line's
    /// leading "--" must be cut off before the call, as the loader does. Null means an unknown
    /// name, which the loader turns into a SettingsException. The search takes the first match, so
    /// a second entry with the same name would show in the help but never be applied.
    /// </summary>
    public static SettingDefinition? Find(string name) => All.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.Ordinal));
}
