using System.Text.Json;
using System.Text.Json.Nodes;
using ContentBuilder;
using Engine.Content.Catalogs;
using Host.Shell;
using TestSupport;

namespace HostTestSupport;

/// <summary>
/// The repository's content folder plus the test scripts (a facade in a downloaded "luascript"
/// group and a "preload" payload in two bundles, "fixture_preload" and "fixture_extra"), built into a served folder and a built-in folder. The catalog
/// is written as <c>catalogs/VERSION.json</c>, where the boot looks for it. Without
/// <c>fixtures</c> it is the sample game as it ships: its own scripts and "preload" content.
/// </summary>
public sealed class BootContentBuild : IDisposable
{
    public const string CatalogFolder = "catalogs/";

    /// <param name="keyPath">A signing key to share with other builds (made when missing); by default each build makes its own.</param>
    public BootContentBuild(int payloadBytes = 1_500_000, string version = "1", bool fixtures = true, string? keyPath = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "boot-content", Guid.NewGuid().ToString("N"));
        var source = Path.Combine(Root, "source");
        var repository = RepositoryFolder.Root;
        Copy(Path.Combine(repository, "content"), source);
        if (fixtures)
        {
            var fixtureFolder = Path.Combine(repository, "tests", "Host.Tests", "Shell", "Fixtures");
            Copy(fixtureFolder, Path.Combine(source, "fixtures"));
            File.WriteAllBytes(Path.Combine(source, "fixtures", "payload.bin"), Payload(payloadBytes / 2, 11));
            File.WriteAllBytes(Path.Combine(source, "fixtures", "payload_b.bin"), Payload(payloadBytes - (payloadBytes / 2), 12));
            MergeManifests(Path.Combine(source, BuildOptions.DefaultManifest), Path.Combine(fixtureFolder, BuildOptions.DefaultManifest));
        }

        ServerRoot = Path.Combine(Root, "server");
        StreamingPath = Path.Combine(Root, "streaming");
        var result = new ContentBuild(
            new BuildOptions
            {
                ContentPath = source,
                OutputPath = Path.Combine(ServerRoot, CatalogFolder),
                StreamingPath = StreamingPath,
                KeyPath = keyPath ?? Path.Combine(Root, "key.pem"),
                NewKey = keyPath is null || !File.Exists(keyPath),
            },
            TextWriter.Null).Run();
        PublicKey = result.PublicKey;
        Catalog = result.Catalog;

        // The built-in copy keeps its usual name; the served one is named by the content version.
        File.Move(result.CatalogPath, Path.Combine(Path.GetDirectoryName(result.CatalogPath)!, version + ".json"));
        File.Move(result.CatalogPath + ".sig", Path.Combine(Path.GetDirectoryName(result.CatalogPath)!, version + ".json.sig"));
    }

    public string Root { get; }

    /// <summary>The folder to serve; the catalog and remote bundles are in its <see cref="CatalogFolder"/>.</summary>
    public string ServerRoot { get; }

    public string StreamingPath { get; }

    public string PublicKey { get; }

    public CatalogDocument Catalog { get; }

    public BootSettings Settings(string cachePath) => new()
    {
        CatalogPublicKey = PublicKey,
        BuiltInPath = StreamingPath,
        CachePath = cachePath,
    };

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static byte[] Payload(int bytes, int seed)
    {
        var payload = new byte[bytes];
        new Random(seed).NextBytes(payload);
        return payload;
    }

    private static void MergeManifests(string target, string addition)
    {
        var merged = JsonNode.Parse(File.ReadAllText(target))!.AsObject();
        var extra = JsonNode.Parse(File.ReadAllText(addition))!.AsObject();
        // The fixtures stand in for the game's own groups, whose sizes would move every figure here.
        merged.Remove("include");
        foreach (var list in new[] { "groups", "assets" })
        {
            foreach (var item in extra[list]!.AsArray())
            {
                merged[list]!.AsArray().Add(item!.DeepClone());
            }
        }

        File.WriteAllText(target, merged.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var destination = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
    }
}
