using System.Globalization;
using App.Content;
using App.Services;
using App.Settings;
using DevStack.Services;

namespace LoadTest;

/// <summary>
/// The local stack a load run starts for itself, under a temporary folder. With content it also
/// builds the game's content into the stack's content server, so full clients (bots) can boot
/// against it as against remote services.
/// </summary>
public sealed class LoadStack : IAsyncDisposable
{
    private readonly string _folder;
    private readonly string? _publicKey;

    private LoadStack(string folder, LocalStack stack, Endpoints endpoints, string? publicKey)
    {
        _folder = folder;
        Stack = stack;
        Endpoints = endpoints;
        _publicKey = publicKey;
    }

    public LocalStack Stack { get; }

    public Endpoints Endpoints { get; }

    private string BuiltInFolder => Path.Combine(_folder, "built-in");

    /// <summary>Starts the stack; with <paramref name="contentSource"/> the content is built first.</summary>
    public static async Task<LoadStack> StartAsync(string? contentSource)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "load-test", Guid.NewGuid().ToString("N"))).FullName;
        var settings = new AppSettings();
        string? publicKey = null;
        if (contentSource is not null)
        {
            var layout = new ContentLayout(
                contentSource,
                Path.Combine(folder, "built-in"),
                Path.Combine(LocalStackLauncher.ContentRootOf(folder), "catalogs"),
                settings.ContentVersion + ".json",
                Path.Combine(folder, "catalog-key.pem"));
            publicKey = ContentPreparation.Prepare(layout, TextWriter.Null);
        }

        var (stack, endpoints) = await LocalStackLauncher.StartAsync(settings, folder);
        return new LoadStack(folder, stack, endpoints, publicKey);
    }

    /// <summary>
    /// The app's command line for bot number <paramref name="index"/>: it chats for <paramref name="chatTime"/>
    /// once in the lobby and is stopped after <paramref name="runFor"/> at the latest.
    /// </summary>
    public IReadOnlyList<string> BotArguments(int index, TimeSpan chatTime, TimeSpan runFor)
    {
        var key = _publicKey ?? throw new InvalidOperationException("The stack was started without content, so no full client can boot against it.");
        return
        [
            "--headless", "--bot", "--seconds", runFor.TotalSeconds.ToString(CultureInfo.InvariantCulture),
            "--bot-chat-seconds", ((int)chatTime.TotalSeconds).ToString(CultureInfo.InvariantCulture),
            "--data", Path.Combine(_folder, "bot" + index.ToString(CultureInfo.InvariantCulture)),
            "--built-in-content", BuiltInFolder, "--content-public-key", key,
            "--login-address", Endpoints.LoginAddressUrl, "--notice", Endpoints.NoticeUrl,
            "--game-server", $"{Endpoints.GameServerHost}:{Endpoints.GameServerPort}",
            "--publisher", Endpoints.PublisherUrl, "--analytics", Endpoints.AnalyticsUrl,
        ];
    }

    public async ValueTask DisposeAsync()
    {
        await Stack.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A bot still closing a file; the temporary folder is cleaned up anyway.
        }
    }
}
