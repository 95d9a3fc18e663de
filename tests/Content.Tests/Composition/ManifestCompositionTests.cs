/*
 * Writes small manifests and source files into a temporary folder, runs the content builder on
 * them in process, and checks the catalog it returns or the BuildException it throws. The
 * successful cases go on to load the built content through a headless client, so what the builder
 * writes is also proved readable at run time. Files must be written before the build, and the
 * build must come before the client, which takes its public key, catalog path and built-in folder
 * from the build result.
 */
using System.Text.Json;
using Content.Tests.Support;
using ContentBuilder;
using Engine.Content;
using Engine.Content.Assets;
using Engine.Headless;

namespace Content.Tests.Composition;

/// <summary>Manifests that include other manifests, name system fonts and pack folders of scripts.</summary>
public sealed class ManifestCompositionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case its own tree and
    /// Dispose cannot delete another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "content-composition", Guid.NewGuid().ToString("N"));

    private string Source => Path.Combine(_root, "source");

    public void Dispose()
    {
        try
        {
            // A file still in use, or a folder that was never made, raises an IOException here; it
            // is swallowed so that cleaning up cannot fail a test.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void An_included_manifest_adds_its_groups_and_its_files_relative_to_itself()
    {
        // Both manifests declare "default" with equal settings. That is allowed and gives one
        // shared group, hence two bundles below and not three.
        Write("addresses.json", Manifest(include: ["game/addresses.json"], groups: [Group("boot"), Group("default")], assets: [Asset("Boot", "boot.txt", "text", "boot", ["boot"])]));
        Write("boot.txt", "boot");
        // The file is named relative to the game folder; the catalog must give it relative to the
        // content root, as "game/texts/greeting.txt".
        Write("game/addresses.json", Manifest(groups: [Group("default")], assets: [Asset("Greeting", "texts/greeting.txt", "text", "default", ["default"])]));
        Write("game/texts/greeting.txt", "hello from the game");

        var result = Build();
        Assert.Equal("game/texts/greeting.txt", result.Catalog.Entries.Single(e => e.Key == "Greeting").Path);
        Assert.Equal(["boot_0", "default_0"], result.Catalog.Bundles.Select(b => b.Name).Order());

        using var client = new Client(result, _root);
        Assert.Equal("hello from the game", client.Load<TextAsset>("Greeting").Text);
        Assert.Equal("boot", client.Load<TextAsset>("Boot").Text);
    }

    [Fact]
    public void A_script_folder_becomes_a_script_list_of_dotted_module_names()
    {
        Write("addresses.json", Manifest(include: ["game/addresses.json"], groups: [], assets: []));
        // This asset names a folder through "scripts" where others name a "file", so it is written
        // out here and not made by the Asset helper.
        Write("game/addresses.json", Manifest(groups: [Group("luascript")], assets: [new { key = "luascript", scripts = "lua", group = "luascript", labels = new[] { "luascript" } }]));
        // The path below "lua" loses its extension and its slashes become dots:
        // Game/ApplicationFacade.lua is module "Game.ApplicationFacade", with the asset key
        // "luascript/Game.ApplicationFacade".
        Write("game/lua/Game/ApplicationFacade.lua", "return 'facade'");
        Write("game/lua/Localization.lua", "return 'texts'");
        // Must not appear in the list: the two references expected below leave no room for a file
        // that is not a script.
        Write("game/lua/notes.txt", "not a script");

        var result = Build();
        var list = result.Catalog.Entries.Single(e => e.Key == "luascript");
        Assert.Equal("data", list.Type);
        Assert.Equal(["luascript/Game.ApplicationFacade", "luascript/Localization"], list.References.Order());

        using var client = new Client(result, _root);
        // Loading the list brings in the scripts it refers to, so each record's Source can be read
        // without a further load.
        var records = client.Load<DataAsset>("luascript").As<LuaFileRecord>();
        Assert.Equal(
            [("Game.ApplicationFacade", "return 'facade'"), ("Localization", "return 'texts'")],
            records.Select(r => (r.Key, r.Source!.Text)).Order());
    }

    [Theory]
    [InlineData("unknown member", "'systemFont' could not be mapped")]
    [InlineData("include cycle", "include each other in a cycle")]
    [InlineData("outside", "lies outside the content folder")]
    [InlineData("no script folder", "names the folder")]
    [InlineData("group settings differ", "The group 'g' of")]
    public void Composition_faults_stop_the_build_with_what_is_wrong(string fault, string expected)
    {
        // A case sets either the assets or the includes and leaves the other empty, so that one
        // fault alone can stop the build.
        object[] assets = fault switch
        {
            "unknown member" => [new { key = "f", systemFont = "Sans", group = "g" }],
            "no script folder" => [new { key = "luascript", scripts = "missing", group = "g" }],
            _ => [],
        };
        string[] include = fault switch
        {
            "include cycle" => ["sub/addresses.json"],
            "outside" => ["../elsewhere/addresses.json"],
            "group settings differ" => ["other/addresses.json"],
            _ => [],
        };
        // The same four manifests are written for every case, but the root includes at most one of
        // them. In "include cycle" the root names sub, which names the root again.
        Write("addresses.json", Manifest(include: include, groups: [Group("g")], assets: assets));
        Write("sub/addresses.json", Manifest(include: ["../addresses.json"], groups: [], assets: []));
        // This lands beside the source folder but still under _root, so it is outside the content
        // yet removed by Dispose.
        Write("../elsewhere/addresses.json", Manifest(groups: [], assets: []));
        // Differs from Group("g") only in builtIn, which is enough for the two declarations to
        // conflict.
        Write("other/addresses.json", JsonSerializer.Serialize(new { groups = new[] { new { name = "g", builtIn = false } }, assets = Array.Empty<object>() }));

        // Assert.Throws accepts this exact exception type only, so a raw JSON or file exception
        // escaping the builder would fail the test.
        var error = Assert.Throws<BuildException>(Build);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// A new key is asked for only while key.pem does not exist, so a second build in the same test
    /// would keep the first one's key.
    /// </summary>
    private BuildResult Build() => new ContentBuild(
        new BuildOptions { ContentPath = Source, OutputPath = Path.Combine(_root, "out"), KeyPath = Path.Combine(_root, "key.pem"), NewKey = !File.Exists(Path.Combine(_root, "key.pem")) },
        TextWriter.Null).Run();

    /// <summary>
    /// The names of the anonymous members become the JSON names as they stand, so renaming one
    /// changes the manifest format being tested.
    /// </summary>
    private static string Manifest(object[] groups, object[] assets, string[]? include = null) =>
        JsonSerializer.Serialize(new { include = include ?? [], groups, assets });

    private static object Group(string name) => new { name, builtIn = true };

    private static object Asset(string key, string file, string type, string group, string[] labels) => new { key, file, type, group, labels };

    private void Write(string relative, string text)
    {
        var path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A headless content system over the build's built-in folder.</summary>
    private sealed class Client : IDisposable
    {
        private readonly HeadlessRunner _runner;
        private readonly ContentSystem _content;

        public Client(BuildResult build, string root)
        {
            _runner = new HeadlessRunner(Path.Combine(root, "client"));
            // The built-in folder is the build's own streaming folder, so groups marked builtIn
            // load from disk and no server is needed.
            _content = new ContentSystem(new ContentSettings { CatalogPublicKey = build.PublicKey, BuiltInPath = build.StreamingPath, CachePath = Path.Combine(root, "cache") });
            // The constructor returns only once the catalog is loaded, so Load may be called
            // straight away.
            Assert.True(Wait(_content.LoadCatalog(build.CatalogPath)).Succeeded);
        }

        public T Load<T>(string key)
            where T : class
        {
            var load = Wait(_content.LoadAsset<T>(key));
            Assert.True(load.Succeeded, load.Error);
            return load.Result!;
        }

        public void Dispose()
        {
            // The content system goes before the runner, the reverse of the order in which they
            // were made.
            _content.Dispose();
            _runner.Dispose();
        }

        private TOperation Wait<TOperation>(TOperation operation)
            where TOperation : ContentOperation
        {
            // Steps the runner until the operation is done, for at most 20 seconds of real time.
            // Done does not mean successful, so callers check Succeeded themselves.
            Assert.True(_runner.StepUntilWithWallClock(() => operation.IsDone, TimeSpan.FromSeconds(20)), operation.Description);
            return operation;
        }
    }
}
