using App.Settings;
using DevStack.GameServer;
using DevStack.Services;
using Engine.Services;

namespace App.Services;

/// <summary>Starts the local stack for a client with no endpoints configured, keeping its state under the data folder.</summary>
public static class LocalStackLauncher
{
    public const string FolderName = "local-services";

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

        var stack = await LocalStack.StartAsync(new LocalStackOptions
        {
            Services = new LocalServicesOptions
            {
                LoginAddresses = [profile with { ContentVersions = [settings.ContentVersion] }],
                NoticeSecret = settings.NoticeSecret,
                ContentRoot = ContentRootOf(dataPath),
                AnalyticsFolder = Path.Combine(folder, "analytics"),
            },
            PublisherDatabasePath = Path.Combine(folder, "publisher.db"),
            GameServer = new GameServerOptions { DefaultKey = settings.PacketKey },
        });
        var services = stack.Services;
        Log.Debug($"local services: configuration {services.LoginAddressUrl}, content {services.ContentUrl}, publisher {stack.Publisher.BaseUrl}, game server {stack.GameServer.EndPoint}");
        var endpoints = new Endpoints(
            services.LoginAddressUrl,
            services.NoticeUrl,
            stack.GameServer.EndPoint.Address.ToString(),
            stack.GameServer.Port,
            stack.Publisher.BaseUrl.ToString(),
            services.AnalyticsUrl);
        return (stack, endpoints);
    }
}
