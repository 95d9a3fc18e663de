using App.Settings;
using DevStack.GameServer;
using DevStack.Services;
using Engine.Services;

namespace App.Services;

/// <summary>Starts the local stack for a client with no endpoints configured, keeping its state under the data folder.</summary>
public static class LocalStackLauncher
{
    public const string FolderName = "local-services";

    private const string WebPortFile = "web-port";

    /// <summary>The folder the local content server serves, under the data folder.</summary>
    public static string ContentRootOf(string dataPath) => Path.Combine(dataPath, FolderName, "content");

    public static async Task<(LocalStack Stack, Endpoints Endpoints)> StartAsync(AppSettings settings, string dataPath)
    {
        var folder = Path.Combine(dataPath, FolderName);
        var profile = new LoginAddressProfile();
        if (settings.ContentUrl.Length > 0)
        {
            profile = profile with { ContentPaths = [settings.ContentUrl] };
        }

        LocalStackOptions OptionsOn(int webPort) => new()
        {
            Services = new LocalServicesOptions
            {
                Port = webPort,
                LoginAddresses = [profile with { ContentVersions = [settings.ContentVersion] }],
                NoticeSecret = settings.NoticeSecret,
                ContentRoot = ContentRootOf(dataPath),
                AnalyticsFolder = Path.Combine(folder, "analytics"),
            },
            PublisherDatabasePath = Path.Combine(folder, "publisher.db"),
            PublisherIdentityKey = settings.PublisherIdentityKey,
            GameServer = new GameServerOptions { DefaultKey = settings.PacketKey },
        };

        // The content's address holds the web port, and a changed address makes the boot purge the
        // content cache; so the last port is taken again while it is free.
        var portFile = Path.Combine(folder, WebPortFile);
        var lastPort = File.Exists(portFile) && int.TryParse(File.ReadAllText(portFile), out var port) ? port : 0;
        LocalStack stack;
        try
        {
            stack = await LocalStack.StartAsync(OptionsOn(lastPort));
        }
        catch (IOException) when (lastPort != 0)
        {
            Log.Debug($"local services: port {lastPort} is taken; the content's address changes");
            stack = await LocalStack.StartAsync(OptionsOn(0));
        }

        File.WriteAllText(portFile, new Uri(stack.Services.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var services = stack.Services;
        Log.Debug($"local services: configuration {services.LoginAddressUrl}, content {services.ContentUrl}, publisher {stack.Publisher.BaseUrl}, game server {stack.GameServer.EndPoint}");
        var endpoints = new Endpoints(
            services.LoginAddressUrl,
            services.NoticeUrl,
            stack.GameServer.EndPoint.Address.ToString(),
            stack.GameServer.Port,
            stack.Publisher.BaseUrl.ToString(),
            services.AnalyticsUrl,
            services.ClientVersionUrl);
        return (stack, endpoints);
    }
}
