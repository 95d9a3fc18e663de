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
        // Blobs of sixteen download chunks each: halved four times, what is left still spans a chunk.
        _content = new ContentFolder(blobSize: 4 * 1024 * 1024);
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
        // The server sends half of what each request asks for and then holds the connection, so no
        // run can finish however late the kill lands: the first dies at its start, each later one
        // once it has written a chunk of its own, and each resumes with about half as much left.
        var bundles = _content.Result.Catalog.Bundles.Where(b => b.Name.StartsWith("big_", StringComparison.Ordinal)).ToList();
        foreach (var bundle in bundles)
        {
            _server.SetFault(bundle.File, ServerFault.Stall);
        }

        var persistent = Path.Combine(_content.Root, "killed-client");
        var cache = Path.Combine(persistent, "content-cache", "bundles");
        var killedAt = new List<string>();
        for (var run = 0; run < 4; run++)
        {
            killedAt.Add(RunHelperUntilKilled(persistent, run == 0 ? null : BytesIn(cache)));
            AssertCacheHoldsOnlyVerifiedBundles(cache);
        }

        Assert.Equal("started", killedAt[0]);
        Assert.All(killedAt.Skip(1), line => Assert.True(MidDownload(line), string.Join(" | ", killedAt)));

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

    private static long BytesIn(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length) : 0;

    /// <summary>Starts the helper client and kills it as it starts (no byte count given), or once it reports more bytes than the cache held; gives its last line.</summary>
    private string RunHelperUntilKilled(string persistent, long? killBeyond)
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
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < deadline && process.StandardOutput.ReadLine() is { } line)
            {
                last = line;
                var parts = line.Split(' ');
                if ((parts[0] == "started" && killBeyond is null)
                    || (parts[0] == "progress" && long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) > killBeyond)
                    || parts[0] is "done" or "failed")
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
