/*
 * Boots a client several times over one data folder, with two loopback servers standing in for the
 * network: _config answers the login address request with ContentPath, and _files serves whatever
 * lies in the served folder. Serve fills that folder from a build and has to run before
 * BootToTheScripts, which carries out a full start, checks it and closes it, leaving its cache on
 * disk. The tests then change the served or cached files and start again over the same data.
 * HostSettings.Current is process-wide, so Dispose puts a fresh one back.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Engine.Content.Catalogs;
using Engine.Services;
using Host.Shell;
using HostTestSupport;
using TestSupport;

namespace Host.Tests.Shell;

/// <summary>
/// Starts of one client over one data folder while the content it was served goes wrong between
/// starts: a catalog that no longer verifies, a kept catalog spoilt while the content is out of
/// reach, and builds that replace one another at the same address.
/// </summary>
public sealed class BootContentFaultTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "boot-faults", Guid.NewGuid().ToString("N"));
    private readonly string _served;
    /// <summary>
    /// Each build in a test is given this same key path, so that builds served one after another
    /// share a signing key.
    /// </summary>
    private readonly string _key;
    private readonly LoopbackFileServer _files;
    private readonly LoopbackHttpServer _config = new();

    public BootContentFaultTests()
    {
        _served = Directory.CreateDirectory(Path.Combine(_root, "served")).FullName;
        _key = Path.Combine(_root, "key.pem");
        _files = new LoopbackFileServer(_served);
        // ContentPath reads _files, so the file server must exist by now. The answer is fixed
        // here, which keeps version and address the same while the files behind them change.
        var answer = new { version = "1", loadPath = ContentPath, loadKey = "[]", packType = 3 };
        _config.MapText("/api/get_login_address.php", 200, JsonSerializer.Serialize(answer), "application/json");
        HostSettings.Current = new HostSettings { LoginAddressUrl = _config.Url("/api/get_login_address.php") };
    }

    private string DataPath => Path.Combine(_root, "data");

    private string ContentPath => _files.BaseAddress + BootContentBuild.CatalogFolder;

    /// <summary>
    /// The file name follows the version "1" in the configuration answer; the client asks for it as
    /// ContentPath + "1.json".
    /// </summary>
    private string ServedCatalog => Path.Combine(_served, BootContentBuild.CatalogFolder, "1.json");

    private string BundlesFolder => Path.Combine(DataPath, "content-cache", "bundles");

    public void Dispose()
    {
        HostSettings.Current = new HostSettings();
        _config.Dispose();
        _files.Dispose();
        // A failed delete must not fail a test that passed. The folder name holds a new GUID, so
        // leftovers do not meet a later run.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void AnInstalledClientBootsOnItsKeptCatalogWhenTheServedOneNoLongerVerifies()
    {
        using var build = new BootContentBuild(keyPath: _key);
        Serve(build);
        BootToTheScripts(build);

        // The catalog's bytes stay as they were and are signed with a foreign key, so the
        // signature is the one thing wrong with what is served.
        using (var other = CatalogSignature.CreateKey())
        {
            File.WriteAllText(ServedCatalog + ".sig", CatalogSignature.Sign(File.ReadAllBytes(ServedCatalog), other));
        }

        // Forgets the first start's requests, so that a .zip address found at the end can come
        // from the second start alone.
        _files.Requests.Clear();
        using var again = new BootStart(build, DataPath, NetworkReachability.ViaLocalAreaNetwork);
        var main = again.Start();
        Assert.True(again.Until(() => main.luaInit), string.Join(" | ", again.Log.Errors));
        Assert.Contains(again.Log.Errors, e => e.Contains("refused: its signature does not verify", StringComparison.Ordinal));
        Assert.Contains(again.Log.Lines, l => l.Text.Contains("using the copy kept from an earlier run", StringComparison.Ordinal));
        Assert.DoesNotContain(_files.Requests, r => r.EndsWith(".zip", StringComparison.Ordinal));
    }

    [Fact]
    public void ASpoiltKeptCatalogOutOfReachOfTheServerLeavesTheBuiltInBootAndTheRetryArea()
    {
        using var build = new BootContentBuild(keyPath: _key);
        Serve(build);
        var cache = BootToTheScripts(build);
        var kept = cache.CatalogPathOf(ContentPath + "1.json");
        var bytes = File.ReadAllBytes(kept);
        // Flips one bit of the middle byte, for example 0x61 to 0x41. The length does not change,
        // so the file's size does not give the damage away.
        bytes[bytes.Length / 2] ^= 0x20;
        File.WriteAllBytes(kept, bytes);
        var away = Path.Combine(_root, "away");
        // Moving the folder out of the served root takes the content away while the server and its
        // address stay, and lets the same files come back for the retry.
        Directory.Move(Path.Combine(_served, BootContentBuild.CatalogFolder), away);

        using var again = new BootStart(build, DataPath, NetworkReachability.ViaLocalAreaNetwork);
        var main = again.Start();
        Assert.True(again.Until(() => main.connectFailArea!.ActiveSelf));
        Assert.Contains(again.Log.Errors, e => e.StartsWith("资源目录加载失败", StringComparison.Ordinal) && e.Contains("could not be loaded", StringComparison.Ordinal));
        // The locators in place must all point into the built-in content, which shows that nothing
        // from the spoilt catalog was registered.
        Assert.All(again.Content.Locators, l => Assert.StartsWith(again.Content.BuiltInPath, l.Location, StringComparison.Ordinal));
        Assert.True(main.Transform.Parent!.Find("SplashCanvas")!.SceneObject.ActiveInHierarchy, "the built-in splash is still up under the retry area");

        // The server is back: the retry button boots the client the rest of the way.
        Directory.Move(away, Path.Combine(_served, BootContentBuild.CatalogFolder));
        main.OnYesNoNetBtnClick();
        Assert.True(again.Until(() => main.luaInit));
    }

    [Fact]
    public void OverThreeBuildsTheCacheHoldsOnlyWhatTheRunningBuildNames()
    {
        // Has the shape of a partly downloaded bundle: 64 characters, the length of a SHA-256 in
        // hex, and an extra ".part". It is written at the end of each round, so the second and
        // third builds start with it present.
        var orphan = Path.Combine(BundlesFolder, new string('e', 64) + ".bundle.part");
        // The payloads shrink from build to build, so bundles left from an earlier, larger one
        // would push the cache over the sum checked below.
        foreach (var payload in new[] { 1_500_000, 1_200_000, 900_000 })
        {
            using var build = new BootContentBuild(payload, keyPath: _key);
            Serve(build);
            var named = build.Catalog.Bundles.Where(b => !b.BuiltIn).ToDictionary(b => b.Sha256 + ".bundle", b => b.Size);
            // Cached files may still be removed after the scripts are up, so the start keeps
            // running until each file left is one the build names. The orphan's name ends in
            // ".part" and can't match.
            BootToTheScripts(build, () => Directory.GetFiles(BundlesFolder).All(f => named.ContainsKey(Path.GetFileName(f))));

            var cached = Directory.GetFiles(BundlesFolder).ToDictionary(f => Path.GetFileName(f), f => new FileInfo(f).Length);
            Assert.NotEmpty(cached);
            Assert.All(cached, file => Assert.Equal(named[file.Key], file.Value));
            Assert.True(cached.Values.Sum() <= named.Values.Sum(), $"{cached.Values.Sum():N0} bytes cached, the build names {named.Values.Sum():N0}");
            Assert.Single(Directory.GetFiles(Path.Combine(DataPath, "content-cache"), "catalog_*.json"));

            // What a download killed in this build leaves behind is gone after the next one's update.
            File.WriteAllBytes(orphan, new byte[9_200_000]);
        }
    }

    /// <summary>Serves the build's catalog and remote bundles at the content address, in place of what was there.</summary>
    private void Serve(BootContentBuild build)
    {
        var target = Path.Combine(_served, BootContentBuild.CatalogFolder);
        // Emptying the folder first keeps the previous build's bundles from being served, and
        // File.Copy would throw on a name that already exists.
        if (Directory.Exists(target))
        {
            Directory.Delete(target, recursive: true);
        }

        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(Path.Combine(build.ServerRoot, BootContentBuild.CatalogFolder)))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
    }

    /// <summary>A start that runs until the scripts are up (and the extra condition holds); returns the cache it used.</summary>
    private Engine.Content.Cache.ContentCache BootToTheScripts(BootContentBuild build, Func<bool>? andThen = null)
    {
        // The start is disposed when this method returns, so callers should use the returned cache
        // for paths and not for loading.
        using var start = new BootStart(build, DataPath, NetworkReachability.ViaLocalAreaNetwork);
        var main = start.Start();
        // The extra condition is asked once luaInit is true, so a check that lists the bundles
        // folder does not run in the first frames, before the folder need exist.
        Assert.True(start.Until(() => main.luaInit && (andThen?.Invoke() ?? true)), string.Join(" | ", start.Log.Errors));
        Assert.True(!start.Log.Errors.Any(), string.Join(" | ", start.Log.Errors));
        // The kept catalog must equal the served one byte for byte; the later starts depend on
        // that copy.
        Assert.Equal(SHA256.HashData(File.ReadAllBytes(ServedCatalog)), SHA256.HashData(File.ReadAllBytes(start.Content.Cache.CatalogPathOf(ContentPath + "1.json"))));
        return start.Content.Cache;
    }
}
