/*
 * Runs clients against a loopback HTTP server that can be told to misbehave, and checks what they
 * download, resume, refuse, keep in their cache and replace. Each test case gets a freshly built
 * content folder and a server over its output, so it may corrupt, rebuild or re-sign the content
 * freely. Faults are set on the server per file or made by editing the output on disk, and their
 * place before or after the catalog load decides what a test proves. The server's request log
 * shows what really went over the wire.
 */
using System.Security.Cryptography;
using Content.Tests.Support;
using Engine.Content;
using Engine.Content.Assets;
using Engine.Content.Cache;
using Engine.Content.Catalogs;
using Engine.Content.Prefabs;
using Engine.Maths;
using Engine.Rendering;

namespace Content.Tests;

/// <summary>Download sizes, downloads, resumption, catalog switches and reloads, and the faults of a real HTTP server on loopback.</summary>
public sealed class DownloadTests : IAsyncLifetime
{
    private static readonly Color32 Repainted = new(10, 220, 40, 255);
    private ContentFolder _content = null!;
    private ContentServer _server = null!;

    /// <summary>
    /// Worked out on each read because the server does not exist until InitializeAsync has run.
    /// </summary>
    private string CatalogUrl => _server.Url("catalog.json");

    public async Task InitializeAsync()
    {
        // The content must be built before the server starts, since the server is given its output
        // path.
        _content = new ContentFolder();
        _server = await ContentServer.StartAsync(_content.Output);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _content.Dispose();
    }

    [Fact]
    public void Download_size_counts_remote_bundles_not_cached_and_is_zero_after_download()
    {
        // Expected sizes come from the build's own catalog, so they stay right when the test
        // content changes.
        long SizeOf(params string[] bundles) => bundles.Sum(b => _content.Result.Catalog.Bundles.Single(x => x.Name == b).Size);
        string persistent;
        using (var client = new ClientHarness(_content))
        {
            // Kept beyond the client's lifetime so that a second client can open the same cache.
            persistent = client.PersistentPath;
            client.LoadCatalog(CatalogUrl);
            long Size(string name) => client.Wait(client.Content.GetDownloadSize(name)).Result;

            Assert.Equal(SizeOf("scripts_0"), Size("scripts"));
            Assert.Equal(SizeOf("panels_0"), Size("panels/shop")); // its dependency ui_0 is built in
            // Everything this needs is built in, so there is nothing to fetch even before the
            // first download.
            Assert.Equal(0, Size("ui"));
            Assert.Equal(SizeOf("big_0", "big_1"), Size("big"));

            // An unknown key also leaves a Result of 0, the same number as "nothing to download",
            // so a caller has to look at the status to tell them apart.
            var failed = client.Wait(client.Content.GetDownloadSize("no/such/key"));
            Assert.Equal(OperationStatus.Failed, failed.Status);
            Assert.Equal(0, failed.Result);

            var download = client.Wait(client.Content.DownloadDependencies("big"));
            var status = download.GetDownloadStatus();
            Assert.True(status is { IsDone: true, Failed: false }, status.Error);
            Assert.Equal(SizeOf("big_0", "big_1"), status.TotalBytes);
            Assert.Equal(status.TotalBytes, status.DownloadedBytes);
            // The same question as before the download now gives 0, because both bundles are in
            // the cache.
            Assert.Equal(0, Size("big"));
            // Several keys are asked for at once and their bundles added up; neither was fetched
            // by the download of "big".
            Assert.Equal(SizeOf("scripts_0", "panels_0"), client.Wait(client.Content.GetDownloadSize(["scripts", "panels/shop"])).Result);
        }

        // A new client on the old persistent folder acts as the next start of the program: the
        // cache must be recognised from disk alone.
        using var nextRun = new ClientHarness(_content, persistent);
        nextRun.LoadCatalog(CatalogUrl);
        Assert.Equal(0, nextRun.Wait(nextRun.Content.GetDownloadSize("big")).Result);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Cut_download_resumes_with_a_range_request(int retries)
    {
        using var client = new ClientHarness(_content, maxRetries: retries);
        client.LoadCatalog(CatalogUrl);
        var file = _content.BundleFile("big_0");
        // The fault hits one answer for this file, after which the server behaves again.
        _server.SetFault(file, ServerFault.CutOnce);

        var first = client.Wait(client.Content.DownloadDependencies("big/blob1"));
        // Without retries the first operation fails and a second one must pick up the partial
        // file. With two retries the resumption happens inside the first operation. Both ways end
        // in two requests for the file.
        if (retries == 0)
        {
            Assert.Equal(OperationStatus.Failed, first.Status);
            // The failed operation reports no bytes, although the range of the next request shows
            // that some were kept.
            Assert.Equal(0, first.DownloadedBytes);
            first = client.Wait(client.Content.DownloadDependencies("big/blob1", autoRelease: true));
            // With autoRelease the handle is already invalid when Wait returns, yet its outcome
            // can still be read below.
            Assert.False(first.IsValid);
        }

        Assert.True(first.Succeeded, first.Error);
        Assert.Equal(first.TotalBytes, first.DownloadedBytes);
        var ranges = _server.Requests.Where(r => r.Path == file).Select(r => r.Range).ToList();
        Assert.Equal(2, ranges.Count);
        Assert.Null(ranges[0]);
        // The second request must start past byte 0 and have an open end, such as "bytes=4096-". A
        // restart from the beginning, "bytes=0-", would not match.
        Assert.Matches(@"^bytes=[1-9]\d*-$", ranges[1]);

        var blob = client.Wait(client.Content.LoadAsset<TextAsset>("big/blob1"));
        // Comparing all the bytes with the source shows that the two pieces were joined without a
        // gap or overlap.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_content.Source, "big/blob1.bin")), blob.Result!.Bytes);
    }

    [Theory]
    [InlineData(ServerFault.NotFound, "HTTP 404")]
    [InlineData(ServerFault.Stall, "stopped answering")]
    [InlineData(ServerFault.Tamper, "refused and deleted")]
    public void Failed_download_says_why_and_installs_nothing(ServerFault fault, string expected)
    {
        // Only the stall case needs a short read time-out; the others must not trip it on a busy machine.
        using var client = new ClientHarness(_content, readTimeoutSeconds: fault == ServerFault.Stall ? 1.5 : 10);
        client.LoadCatalog(CatalogUrl);
        var bundle = _content.Result.Catalog.Bundles.Single(b => b.Name == "big_0");
        // Set after the catalog has loaded and for this bundle only, so the failure can come from
        // nothing else.
        _server.SetFault(bundle.File, fault);

        var download = client.Wait(client.Content.DownloadDependencies("big/blob1"));
        Assert.True(download.GetDownloadStatus().Failed);
        Assert.Contains(expected, download.Error);
        Assert.Contains(client.Errors, e => e.Contains(expected, StringComparison.Ordinal));
        Assert.False(File.Exists(client.Content.Cache.PathOf(bundle)));
        if (fault == ServerFault.Tamper)
        {
            // Bytes that failed the check must not remain as a part, or a later attempt would
            // resume on top of them. The other faults make no claim about the part.
            Assert.False(File.Exists(client.Content.Cache.PartPathOf(bundle)));
        }

        // Loading the asset needs the same bundle, so it must fail as well, and without leaving a
        // bundle counted as loaded.
        var load = client.Wait(client.Content.LoadAsset<TextAsset>("big/blob1"));
        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Equal(0, client.Content.LoadedBundleCount);
    }

    [Fact]
    public void Corrupt_cached_bundle_is_dropped_and_fetched_again()
    {
        var bundle = _content.Result.Catalog.Bundles.Single(b => b.Name == "scripts_0");
        string persistent;
        using (var client = new ClientHarness(_content))
        {
            persistent = client.PersistentPath;
            client.LoadCatalog(CatalogUrl);
            Assert.True(client.Wait(client.Content.DownloadDependencies("scripts")).Succeeded);
            var cached = client.Content.Cache.PathOf(bundle);
            var bytes = File.ReadAllBytes(cached);
            // Flipping all bits of one byte is sure to change it while the length stays the same,
            // so a check of the file size alone would not notice.
            bytes[bytes.Length / 3] ^= 0xff;
            File.WriteAllBytes(cached, bytes);
        }

        using var nextRun = new ClientHarness(_content, persistent);
        nextRun.LoadCatalog(CatalogUrl);
        var text = nextRun.Wait(nextRun.Content.LoadAsset<TextAsset>("scripts/main"));
        Assert.True(text.Succeeded, text.Error);
        Assert.Equal("return { name = 'main' }\n", text.Result!.Text);
        // One request came from the first run and one from the replacement of the damaged file.
        Assert.Equal(2, _server.Requests.Count(r => r.Path == bundle.File));
        Assert.Equal(bundle.Sha256, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(nextRun.Content.Cache.PathOf(bundle)))));
    }

    [Fact]
    public void Truncated_zip_is_refused_even_when_its_catalog_vouches_for_it()
    {
        // A build that shipped a broken archive: the catalog's hash matches the truncated file.
        var bundle = _content.Result.Catalog.Bundles.Single(b => b.Name == "scripts_0");
        var path = Path.Combine(_content.Output, bundle.File);
        // A zip archive keeps its central directory at the end, so the first half of the file
        // cannot be opened as one.
        var truncated = File.ReadAllBytes(path)[..(int)(bundle.Size / 2)];
        File.WriteAllBytes(path, truncated);
        // Size and hash are both brought into line with the cut file, so the download checks pass
        // and only opening the archive can fail.
        bundle.Size = truncated.Length;
        bundle.Sha256 = Convert.ToHexStringLower(SHA256.HashData(truncated));
        ResignCatalog(_content.Result.Catalog.ToJson());

        using var client = new ClientHarness(_content);
        client.LoadCatalog(CatalogUrl);
        var load = client.Wait(client.Content.LoadAsset<TextAsset>("scripts/main"));
        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Contains("not a readable zip archive", load.Error);
    }

    [Theory]
    [InlineData("tampered", "refused")]
    [InlineData("other key", "refused")]
    [InlineData("no signature", "HTTP 404")]
    [InlineData("endless", "larger than the limit of 1,048,576 bytes")] // read up to the limit, not until memory runs out
    public void Catalog_that_does_not_verify_is_refused_and_unused(string fault, string reason)
    {
        // Spoiled before any client has loaded it, so there is no kept catalog to fall back on and
        // the load has to fail.
        Spoil(fault);

        // 1 << 20 is 1,048,576, the number the "endless" case expects to find in the message.
        using var client = new ClientHarness(_content, maxCatalogBytes: 1 << 20);
        var load = client.Wait(client.Content.LoadCatalog(CatalogUrl));
        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Empty(client.Content.Locators);
        Assert.Contains(client.Errors, e => e.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(OperationStatus.Failed, client.Wait(client.Content.LoadAsset<TextAsset>("scripts/main")).Status);
        // A refused catalog must not lead to a single bundle request.
        Assert.DoesNotContain(_server.Requests, r => r.Path.EndsWith(".zip", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("tampered", "refused")]
    [InlineData("other key", "refused")]
    [InlineData("endless", "larger than the limit")]
    public void Catalog_refused_after_an_install_leaves_the_kept_catalog_and_its_bundles_in_use(string fault, string reason)
    {
        using var client = new ClientHarness(_content, maxCatalogBytes: 1 << 20);
        // A good catalog and one of its bundles are installed first; they are what the client has
        // to fall back on.
        client.LoadCatalog(CatalogUrl);
        Assert.True(client.Wait(client.Content.DownloadDependencies("scripts")).Succeeded);
        var installed = _content.Result.Catalog.BuildId;

        Spoil(fault);
        // Counted before the switch, because the download above already made a bundle request; the
        // last assertion then shows that no more were added.
        var requestsBefore = _server.Requests.Count(r => r.Path.EndsWith(".zip", StringComparison.Ordinal));
        var again = client.Wait(client.Content.SwitchCatalog(CatalogUrl));

        // The switch succeeds because the kept copy takes the place of the refused one; the
        // refusal shows only in the log and in the unchanged BuildId.
        Assert.True(again.Succeeded, again.Error);
        Assert.Equal(installed, again.Result!.Document.BuildId);
        Assert.Contains(client.Errors.Concat(client.Warnings), e => e.Contains(reason, StringComparison.Ordinal));
        Assert.Contains(client.Warnings, w => w.Contains("using the copy kept from an earlier run", StringComparison.Ordinal));
        Assert.Equal(0, client.Wait(client.Content.GetDownloadSize("scripts")).Result);
        Assert.Equal("return { name = 'main' }\n", client.Wait(client.Content.LoadAsset<TextAsset>("scripts/main")).Result!.Text);
        Assert.Equal(requestsBefore, _server.Requests.Count(r => r.Path.EndsWith(".zip", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_switch_keeps_the_catalogs_loaded_before()
    {
        using var client = new ClientHarness(_content);
        // Loaded from disk and not from the server, so no copy is kept for CatalogUrl. Had it come
        // from there, the switch below could fall back on the copy and would not fail.
        client.LoadCatalog(Path.Combine(_content.Result.StreamingPath, "catalog.json"));
        var before = client.Content.Locators.Single();

        _server.SetFault("catalog.json", ServerFault.NotFound);
        Assert.Equal(OperationStatus.Failed, client.Wait(client.Content.SwitchCatalog(CatalogUrl)).Status);
        Assert.Same(before, client.Content.Locators.Single());

        _server.ClearFaults();
        var switched = client.Wait(client.Content.SwitchCatalog(CatalogUrl));
        // Single also shows that a successful switch replaces the earlier catalog and does not add
        // to it.
        Assert.Same(switched.Result, client.Content.Locators.Single());
    }

    [Theory]
    [InlineData("file:///etc/passwd", false, "may only name http and https bundles")]
    [InlineData("../../../../../etc/passwd", true, "outside the built-in folder")]
    [InlineData("/etc/passwd", true, "outside the built-in folder")]
    public void Catalog_naming_a_file_outside_its_places_is_refused(string file, bool builtIn, string reason)
    {
        var catalog = _content.Result.Catalog;
        // The changed path has to suit the kind of bundle, since remote and built-in bundles are
        // held to different rules and give different messages.
        var bundle = catalog.Bundles.First(b => b.BuiltIn == builtIn);
        bundle.File = file;
        // Signed again with the right key, so the refusal must come from the check of the path and
        // not from the signature.
        ResignCatalog(catalog.ToJson());

        using var client = new ClientHarness(_content);
        var load = client.Wait(client.Content.LoadCatalog(CatalogUrl));
        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Contains(reason, load.Error);
        Assert.Empty(client.Content.Locators);
    }

    [Fact]
    public void Retries_wait_longer_each_time_and_each_file_counts_its_own()
    {
        const int retries = 3;
        const double firstDelay = 0.2;
        using var client = new ClientHarness(_content, maxRetries: retries, retryDelaySeconds: firstDelay);
        client.LoadCatalog(CatalogUrl);
        var files = _content.Result.Catalog.Bundles.Where(b => b.Group == "big").Select(b => b.File).ToList();
        foreach (var file in files)
        {
            // Every request for these files is answered with HTTP 503 for the rest of the test, so
            // all the retries are used up.
            _server.SetFault(file, ServerFault.Unavailable);
        }

        var download = client.Wait(client.Content.DownloadDependencies("big"), 60);
        Assert.True(download.GetDownloadStatus().Failed);
        Assert.Contains("HTTP 503", download.Error);
        foreach (var file in files)
        {
            var times = _server.Requests.Where(r => r.Path == file).Select(r => r.At).ToList();
            // The first attempt and three retries make four requests for each file. A retry count
            // shared between the files would leave at least one with fewer.
            Assert.Equal(retries + 1, times.Count);

            // Retry n waits at least half of firstDelay * 2^n: the waits grow, and none comes straight back.
            for (var n = 0; n < retries; n++)
            {
                var gap = (times[n + 1] - times[n]).TotalSeconds;
                // With a first delay of 0.2 s the gaps must be at least 0.09, 0.19 and 0.39 s; the
                // 0.01 allows for inexact timing.
                Assert.True(gap >= (firstDelay * Math.Pow(2, n) / 2) - 0.01, $"{file}: retry {n + 1} came {gap:0.000} s after the attempt before it");
            }
        }
    }

    [Fact]
    public void Cleaning_the_cache_drops_what_only_older_builds_name_and_keeps_what_is_in_use()
    {
        using var client = new ClientHarness(_content);
        client.LoadCatalog(CatalogUrl);
        Assert.True(client.Wait(client.Content.DownloadDependencies("big")).Succeeded);
        // Taken before the rebuild, since _content.Result gives the new build's catalog
        // afterwards.
        var old = _content.Result.Catalog.Bundles.ToDictionary(b => b.Name);
        // This handle stays held through the first cleaning and so keeps the old big_1 in use.
        var inUse = client.Wait(client.Content.LoadAsset<TextAsset>("big/blob2"));
        Assert.True(inUse.Succeeded, inUse.Error);

        // Both blobs change, so neither old bundle is named by the new catalog. Only the held
        // asset can then explain why big_1 survives.
        _content.Write("big/blob1.bin", new byte[1000]);
        _content.Write("big/blob2.bin", new byte[2000]);
        _content.Build(newKey: false);
        client.Wait(client.Content.SwitchCatalog(CatalogUrl));
        var current = _content.Result.Catalog.Bundles.ToDictionary(b => b.Name);
        var cache = client.Content.Cache;
        // A bundle name that no catalog lists.
        var orphanPart = Path.Combine(cache.BundlesPath, new string('a', 64) + ".bundle.part");
        // The current catalog names scripts_0 and it has not been downloaded here, so a part of it
        // is still worth resuming.
        var wantedPart = cache.PartPathOf(current["scripts_0"]);
        var otherCatalog = Path.Combine(cache.Root, "catalog_0123456789abcdef.json");
        var keptCatalog = cache.CatalogPathOf(CatalogUrl);
        // Five files are planted, and the part of scripts_0 is the only one of them that must
        // survive.
        foreach (var file in new[] { orphanPart, wantedPart, otherCatalog, otherCatalog + ".part", ContentCache.HashPathOf(otherCatalog) })
        {
            File.WriteAllText(file, "left behind");
        }

        var removed = client.Wait(client.Content.CleanCache()).Result;

        Assert.Equal(5, removed); // the old big_0, the orphaned part, and the other catalog's three files
        Assert.False(File.Exists(cache.PathOf(old["big_0"])));
        Assert.True(File.Exists(cache.PathOf(old["big_1"])), "a bundle a loaded asset still reads from stays");
        Assert.False(File.Exists(orphanPart));
        Assert.True(File.Exists(wantedPart), "a part the running catalog needs is resumed later");
        Assert.False(File.Exists(otherCatalog));
        Assert.True(File.Exists(keptCatalog));

        // Releasing the handle and unloading unused assets must both come before the second
        // cleaning; only then does nothing read from the old big_1, the one file left to remove.
        client.Content.Release(inUse);
        client.Content.UnloadUnusedAssets();
        Assert.Equal(1, client.Wait(client.Content.CleanCache()).Result);
        Assert.False(File.Exists(cache.PathOf(old["big_1"])));
    }

    [Fact]
    public void Kept_catalog_is_used_when_the_server_cannot_be_reached()
    {
        using var client = new ClientHarness(_content);
        client.LoadCatalog(CatalogUrl);
        // The first load left a copy for this URL. From here on the server answers 404 for the
        // catalog, so the second load can succeed only from that copy.
        _server.SetFault("catalog.json", ServerFault.NotFound);
        var offline = client.Wait(client.Content.LoadCatalog(CatalogUrl));
        Assert.True(offline.Succeeded, offline.Error);
        Assert.Equal(_content.Result.Catalog.BuildId, offline.Result!.Document.BuildId);
    }

    /// <summary>What the server serves as the catalog goes wrong in one of the ways a client must refuse.</summary>
    private void Spoil(string fault)
    {
        // The signature is a file beside the catalog with ".sig" added to its name, and the cases
        // below break one or the other.
        var catalogPath = Path.Combine(_content.Output, "catalog.json");
        switch (fault)
        {
            case "tampered":
                // The key is swapped for one of equal length, so the JSON stays well formed and
                // the same size, and the signature is what no longer fits.
                File.WriteAllText(catalogPath, File.ReadAllText(catalogPath).Replace("\"scripts/main\"", "\"scripts/evil\"", StringComparison.Ordinal));
                break;
            case "other key":
                using (var other = CatalogSignature.CreateKey())
                {
                    // A proper signature over the right bytes, but made with a key the client does
                    // not know.
                    File.WriteAllText(catalogPath + ".sig", CatalogSignature.Sign(File.ReadAllBytes(catalogPath), other));
                }

                break;
            case "endless":
                // Only the server's answer goes wrong here; the files on disk stay as they were
                // built.
                _server.SetFault("catalog.json", ServerFault.Endless);
                break;
            default:
                // Any other name, such as "no signature", ends here: the catalog is intact but the
                // request for its signature gets a 404.
                File.Delete(catalogPath + ".sig");
                break;
        }
    }

    private void ResignCatalog(byte[] catalog)
    {
        // The build's own key is loaded, so the new signature verifies against the public key that
        // clients of this folder use.
        using var key = ContentBuilder.SigningKey.Load(_content.KeyPath);
        var path = Path.Combine(_content.Output, "catalog.json");
        File.WriteAllBytes(path, catalog);
        // The signature covers exactly the bytes just written; serialising the catalog a second
        // time could differ and break it.
        File.WriteAllText(path + ".sig", CatalogSignature.Sign(catalog, key));
    }

    [Fact]
    public void A_reload_names_what_changed_with_its_referrers_and_frees_only_the_replaced_assets_nobody_holds()
    {
        using var client = new ClientHarness(_content);
        client.LoadCatalog(_server.Url("catalog.json"));
        var heldStar = client.Wait(client.Content.LoadAsset<Sprite>("ui/star"));
        var root = client.Wait(client.Content.LoadAsset<Prefab>("ui/root"));
        var oldRoot = root.Result!;
        // From here the root has no holder, but it stays loaded until an unload is asked for.
        root.Release();
        var script = client.Wait(client.Content.LoadAsset<TextAsset>("scripts/main"));
        var oldScript = script.Result!;
        script.Release();

        var texture = new Texture2D(8, 8);
        texture.Fill(Repainted);
        _content.Write("ui/star.png", texture.EncodeToPng());
        // Built into the folder the server is already serving, with the same key, so the client
        // can fetch and verify the result.
        _content.Build(newKey: false);
        var reload = client.Wait(client.Content.ReloadCatalog());

        // The star's bundle holds the whole built-in group; the shop and the material refer into it.
        Assert.True(reload.Succeeded, reload.Error);
        // Sorted before comparing, so the order in which the reload reports keys is not part of
        // the test. "scripts/main" is absent because its file did not change.
        Assert.Equal(["mat/glow", "panels/shop", "ui/atlas", "ui/icon", "ui/root", "ui/star"], reload.Result!.Order(StringComparer.Ordinal));
        Assert.Equal(_content.Result.Catalog.BuildId, client.Content.Locators.Single().Document.BuildId);
        var star = client.Wait(client.Content.LoadAsset<Sprite>("ui/star"));
        Assert.NotSame(heldStar.Result, star.Result);
        Assert.Equal(Repainted, star.Result!.Texture!.GetPixel(2, 2));

        // The old root went (nobody held it); the held old star stays until let go; the unheld script's file did not change.
        Assert.Equal(1, client.Content.UnloadReplacedAssets());
        Assert.Null(client.Content.KeyOf(oldRoot));
        Assert.Equal("ui/star", client.Content.KeyOf(heldStar.Result!));
        Assert.Equal("scripts/main", client.Content.KeyOf(oldScript));
        // With its last holder gone the old star becomes free to unload, which is why the next
        // call counts one more.
        heldStar.Release();
        Assert.Equal(1, client.Content.UnloadReplacedAssets());
        Assert.Null(client.Content.KeyOf(heldStar.Result!));
        // Freeing the old star must leave the new one's texture intact, though both were loaded
        // under the same key.
        Assert.Equal(Repainted, star.Result.Texture.GetPixel(2, 2));
    }

    [Fact]
    public void A_reload_with_no_catalog_loaded_fails_and_says_why()
    {
        using var client = new ClientHarness(_content);

        // Nothing was loaded through this client, so there is no catalog address to fetch again.
        var reload = client.Wait(client.Content.ReloadCatalog());

        Assert.Equal(OperationStatus.Failed, reload.Status);
        Assert.Contains("no catalog is loaded", reload.Error, StringComparison.Ordinal);
    }
}
