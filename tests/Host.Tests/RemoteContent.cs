using System.Text.Json;
using ContentBuilder;
using Engine.Content;

namespace Host.Tests;

/// <summary>
/// A content folder of byte assets, one group per asset, built and served from a loopback file
/// server; its content system has the served catalog loaded. A remote asset's bundle can be held
/// on the server to keep its download running.
/// </summary>
internal sealed class RemoteContent : IDisposable
{
    private readonly string _output;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "host-remote-content", Guid.NewGuid().ToString("N"));

    public RemoteContent(params RemoteContentAsset[] assets)
    {
        var source = Path.Combine(_root, "source");
        Directory.CreateDirectory(source);
        var random = new Random(7);
        foreach (var asset in assets)
        {
            var bytes = new byte[asset.Bytes];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(source, GroupOf(asset.Key) + ".bin"), bytes);
        }

        var manifest = new
        {
            groups = assets.Select(a => new { name = GroupOf(a.Key), builtIn = a.BuiltIn, compress = false }),
            assets = assets.Select(a => new { key = a.Key, file = GroupOf(a.Key) + ".bin", type = "text", group = GroupOf(a.Key), labels = a.Labels }),
        };
        File.WriteAllText(Path.Combine(source, BuildOptions.DefaultManifest), JsonSerializer.Serialize(manifest));
        var output = Path.Combine(_root, "server");
        var result = new ContentBuild(
            new BuildOptions
            {
                ContentPath = source,
                OutputPath = output,
                StreamingPath = Path.Combine(_root, "streaming"),
                KeyPath = Path.Combine(_root, "key.pem"),
                NewKey = true,
            },
            TextWriter.Null).Run();
        _output = output;
        Server = new LoopbackFileServer(output);
        System = new ContentSystem(new ContentSettings
        {
            CatalogPublicKey = result.PublicKey,
            BuiltInPath = result.StreamingPath,
            CachePath = Path.Combine(_root, "cache"),
        });
        CatalogAddress = Server.BaseAddress + Path.GetFileName(result.CatalogPath);
    }

    public LoopbackFileServer Server { get; }

    public ContentSystem System { get; }

    public string CatalogAddress { get; }

    /// <summary>Requests for the asset's bundle wait until <see cref="LetGo"/>.</summary>
    public void Hold(string key) => Server.Hold(GroupOf(key) + "_");

    public void LetGo(string key) => Server.LetGo(GroupOf(key) + "_");

    /// <summary>Deletes the asset's bundle from the server, so its download fails with a 404.</summary>
    public void Withdraw(string key)
    {
        foreach (var file in Directory.GetFiles(_output, GroupOf(key) + "_*"))
        {
            File.Delete(file);
        }
    }

    public void Dispose()
    {
        System.Dispose();
        Server.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string GroupOf(string key) => key.ToLowerInvariant();
}
