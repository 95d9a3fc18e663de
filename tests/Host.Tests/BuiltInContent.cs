/*
 * Builds a real content folder, from source files through the content build to an opened
 * ContentSystem, all under one temporary directory. The constructor writes the assets and a
 * manifest that lists them, runs the build, and opens the system with the public key and bundle
 * path the build returns. Tests use System to load and CatalogPath to reach the built catalog;
 * Dispose closes the system and then removes the directory.
 */
using System.Text.Json;
using ContentBuilder;
using Engine.Content;
using Engine.Maths;
using Engine.Rendering;

namespace Host.Tests;

/// <summary>A small content folder built into built-in bundles, loaded by a content system without any download.</summary>
internal sealed class BuiltInContent : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps fixtures that run side by side out of each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "host-content", Guid.NewGuid().ToString("N"));

    /// <param name="extra">More assets for the first built-in group: key, file, type and the file's bytes.</param>
    public BuiltInContent(IReadOnlyList<(string Key, string File, string Type, byte[] Bytes)>? extra = null)
    {
        var source = Path.Combine(_root, "source");
        // Extra files are written first, so one that uses the path of a file below is overwritten
        // by it.
        foreach (var (_, file, _, bytes) in extra ?? [])
        {
            Write(source, file, bytes);
        }

        Write(source, "panels/login.prefab.json", """{"version": 1, "root": {"name": "LoginPanel"}}""");
        Write(source, "panels/a.prefab.json", """{"version": 1, "root": {"name": "A"}}""");
        Write(source, "panels/b.prefab.json", """{"version": 1, "root": {"name": "B"}}""");
        var png = new Texture2D(4, 4);
        png.Fill(new Color32(255, 0, 0, 255));
        Write(source, "ui/star.png", png.EncodeToPng());
        Write(source, "text/hello.txt", "hello");
        // The facade requires Game.Util and keeps its answer, so started becomes 42 only if both
        // scripts were loaded and found by their keys.
        Write(source, "lua/facade.lua", "local util = require('Game.Util') Facade = { Instance = function() return { Startup = function() started = util.answer end } end }");
        Write(source, "lua/util.lua", "return { answer = 42 }");
        Write(source, "lua/scripts.json", """{"type": "Host.Resources.LuaFileArray", "fields": {"fileArray": [{"key": "Game.ApplicationFacade", "source": {"$asset": "lua/facade"}}, {"key": "Game.Util", "source": {"$asset": "lua/util"}}]}}""");

        // A script list as content builds wrote it before lists were data objects.
        Write(source, "lua/again.json", """[{"key": "Game.Util", "source": {"$asset": "lua/util"}}]""");
        var manifest = new
        {
            groups = new[] { new { name = "boot", builtIn = true } },
            assets = new[]
            {
                Asset("LoginPanel", "panels/login.prefab.json", "prefab", ["panels"]),
                Asset("Shared", "panels/a.prefab.json", "prefab", ["variants"]),
                Asset("Shared", "panels/b.prefab.json", "prefab", ["variants"], group: "boot2"),
                Asset("Star", "ui/star.png", "sprite", ["icons"]),
                Asset("Hello", "text/hello.txt", "text", []),
                Asset("lua/facade", "lua/facade.lua", "text", []),
                Asset("lua/util", "lua/util.lua", "text", []),
                Asset("lua/scripts", "lua/scripts.json", "object", ["luascript"]),
                Asset("lua/again", "lua/again.json", "data", ["luascript"]),
            }.Concat((extra ?? []).Select(e => Asset(e.Key, e.File, e.Type, []))),
        };
        // The key Shared occurs once in each group, as prefab A in boot and prefab B in boot2, so
        // one key and one label lead to two assets.
        var groups = new object[] { new { name = "boot", builtIn = true }, new { name = "boot2", builtIn = true } };
        File.WriteAllText(Path.Combine(source, BuildOptions.DefaultManifest), JsonSerializer.Serialize(new { groups, manifest.assets }));
        // The build must have finished before the system is created, since its result supplies the
        // key and the path used below. Its progress text is discarded.
        var result = new ContentBuild(
            new BuildOptions
            {
                ContentPath = source,
                OutputPath = Path.Combine(_root, "server"),
                StreamingPath = Path.Combine(_root, "streaming"),
                KeyPath = Path.Combine(_root, "key.pem"),
                NewKey = true,
            },
            TextWriter.Null).Run();
        // A new key pair is made for each build, so the public key has to come from this result; a
        // fixed one would not match the catalog.
        System = new ContentSystem(new ContentSettings
        {
            CatalogPublicKey = result.PublicKey,
            BuiltInPath = result.StreamingPath,
            CachePath = Path.Combine(_root, "cache"),
        });
        CatalogPath = result.CatalogPath;
    }

    public ContentSystem System { get; }

    public string CatalogPath { get; }

    public void Dispose()
    {
        // The system is closed before the directory goes, as its bundles and cache lie inside it.
        // An IOException from the deletion is ignored, so leftover files do not fail a test.
        System.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The property names of this anonymous type become the JSON names in the manifest, so renaming
    /// a parameter changes the file.
    /// </summary>
    private static object Asset(string key, string file, string type, string[] labels, string group = "boot") =>
        new { key, file, type, group, labels };

    /// <summary>
    /// The global prefix is needed because the System property of this class hides the namespace of
    /// that name.
    /// </summary>
    private static void Write(string root, string relative, string text) => Write(root, relative, global::System.Text.Encoding.UTF8.GetBytes(text));

    private static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        // Creates the asset's subfolders, such as panels or lua, since writing a file does not.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
