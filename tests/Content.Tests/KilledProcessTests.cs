using System.Diagnostics;
using System.Security.Cryptography;
using Content.Tests.Support;
using Engine.Content.Assets;

namespace Content.Tests;

/// <summary>A client process killed again and again in the middle of downloading and installing.</summary>
public sealed class KilledProcessTests : IAsyncLifetime
{
    private ContentFolder _content = null!;
    private ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        // Blobs of eight download chunks each, so a download has many points to die at.
        _content = new ContentFolder(blobSize: 2 * 1024 * 1024);
        _server = await ContentServer.StartAsync(_content.Output);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _content.Dispose();
    }

    [Fact]
    public void Cache_holds_only_whole_verified_bundles_whenever_the_process_dies()
    {
        var bundles = _content.Result.Catalog.Bundles.Where(b => b.Name.StartsWith("big_", StringComparison.Ordinal)).ToList();
        foreach (var bundle in bundles)
        {
            _server.SetFault(bundle.File, ServerFault.Slow);
        }

        var persistent = Path.Combine(_content.Root, "killed-client");
        // The first run dies before any byte, each later one once it has written a chunk of its own,
        // so every kill falls in the middle of a download until a run gets to the end first.
        var killedAt = new List<string> { RunHelperUntilKilled(persistent, atStart: true) };
        AssertCacheHoldsOnlyVerifiedBundles(Path.Combine(persistent, "content-cache", "bundles"));
        while (killedAt[^1] != "done" && killedAt.Count < 20)
        {
            killedAt.Add(RunHelperUntilKilled(persistent, atStart: false));
            AssertCacheHoldsOnlyVerifiedBundles(Path.Combine(persistent, "content-cache", "bundles"));
        }

        Assert.True(killedAt.Count(MidDownload) >= 3, string.Join(" | ", killedAt));

        // A later run finishes from where the killed ones stopped and reads the right bytes.
        _server.ClearFaults();
        using var client = new ClientHarness(_content, persistent);
        client.LoadCatalog(_server.Url("catalog.json"));
        var download = client.Wait(client.Content.DownloadDependencies("big"));
        Assert.True(download.Succeeded, download.Error);
        var blobs = client.Wait(client.Content.LoadAssets<TextAsset>("big"));
        Assert.Equal(2, blobs.Result!.Count);
        foreach (var blob in blobs.Result)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(_content.Source, "big", blob.Name + ".bin")), blob.Bytes);
        }

        Assert.Contains(_server.Requests, r => r.Range is not null);
    }

    private static bool MidDownload(string line) => line.Split(' ') is ["progress", var downloaded, var total] && downloaded != total;

    private static void AssertCacheHoldsOnlyVerifiedBundles(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(folder).Where(f => !f.EndsWith(".part", StringComparison.Ordinal)))
        {
            var hash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)));
            Assert.Equal(Path.GetFileNameWithoutExtension(file), hash);
        }
    }

    /// <summary>Starts the helper client and kills it as it starts, or once it reports bytes beyond those it resumed from; gives its last line.</summary>
    private string RunHelperUntilKilled(string persistent, bool atStart)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            typeof(HelperProgram).Assembly.Location, HelperProgram.DownloadCommand, persistent, _server.Url("catalog.json"),
            _content.PublicKey, _content.Result.StreamingPath, "big",
        })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var last = "no output";
        long? resumedFrom = null;
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < deadline && process.StandardOutput.ReadLine() is { } line)
            {
                last = line;
                var parts = line.Split(' ');
                if (parts[0] == "progress")
                {
                    var downloaded = long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                    resumedFrom ??= downloaded;
                    if (downloaded > resumedFrom)
                    {
                        break;
                    }
                }
                else if ((parts[0] == "started" && atStart) || parts[0] is "done" or "failed")
                {
                    break;
                }
            }
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        return last;
    }
}
