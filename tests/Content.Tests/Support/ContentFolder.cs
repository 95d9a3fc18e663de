/*
 * Writes a set of source files and a manifest into a fresh temporary folder and runs the content
 * builder on them. The constructor does both, so Result, PublicKey and BundleFile are usable as
 * soon as it returns. A test can then change sources with Write or WriteManifest and call Build
 * again, which replaces Result. Sources, server output, keys and default client caches lie under
 * Root, which Dispose deletes, so clients should be disposed first.
 */
using System.Text.Json;
using ContentBuilder;
using Engine.Maths;
using Engine.Rendering;

namespace Content.Tests.Support;

/// <summary>
/// A small content folder written by the test and built by the content builder: a built-in UI
/// group (prefab, sprites, atlas), remote scripts and data, remote panels packed one per bundle,
/// and two large blobs for transfer tests; on request a media group (encoded sounds, a system
/// font, an animation clip and a prefab using every asset kind).
/// </summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// 786,432 bytes, used for each of the two blobs.
    /// </summary>
    public const int DefaultBlobSize = 768 * 1024;

    /// <summary>The animation clip of the media group: a door that swings open, then reports it.</summary>
    public const string DoorClip = """
        {"version": 1, "name": "door_open", "length": 1.5, "frameRate": 30, "wrapMode": "loop",
         "curves": [
           {"path": "Hinge", "component": "Transform", "member": "LocalPosition.X", "keys": [[0, 0, 0, 2], [1, 2, 2, 0]]},
           {"path": "", "component": "Door", "member": "Alpha",
            "keys": [{"time": 0, "value": 0}, {"time": 1, "value": 1, "inWeight": 0.5, "outWeight": 0.25}], "postWrapMode": "loop"}],
         "events": [
           {"time": 0.5, "method": "Knock"},
           {"time": 1, "method": "Opened", "argument": "front"},
           {"time": 1.25, "method": "Creak", "argument": 0.75},
           {"time": 1.5, "method": "Count", "argument": 3}]}
        """;

    public ContentFolder(bool media = false, int blobSize = DefaultBlobSize)
    {
        BlobSize = blobSize;
        // The random folder name keeps tests that run in parallel out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "content-tests", Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Root, "source");
        Output = Path.Combine(Root, "server");
        KeyPath = Path.Combine(Root, "keys", "catalog.pem");
        WriteSources(media);
        Result = Build();
    }

    /// <summary>The size of each large blob.</summary>
    public int BlobSize { get; }

    public string Root { get; }

    public string Source { get; }

    /// <summary>What the content server serves: remote bundles and the catalog.</summary>
    public string Output { get; }

    public string KeyPath { get; }

    public BuildResult Result { get; private set; }

    public string PublicKey => Result.PublicKey;

    /// <summary>
    /// Looks in the latest build and throws unless exactly one bundle has the name.
    /// </summary>
    public string BundleFile(string bundleName) => Result.Catalog.Bundles.Single(b => b.Name == bundleName).File;

    /// <summary>
    /// A new key is requested only while no file exists at KeyPath, even when newKey is true. Once
    /// the key file is there, rebuilds keep using it, so a client set up with the earlier public
    /// key can still be given the new catalog.
    /// </summary>
    public BuildResult Build(bool newKey = true) =>
        Result = new ContentBuild(new BuildOptions { ContentPath = Source, OutputPath = Output, KeyPath = KeyPath, NewKey = newKey && !File.Exists(KeyPath) }, TextWriter.Null).Run();

    public void Dispose()
    {
        // Deletion is best effort: an IOException, such as one from a file still held open, leaves
        // the folder behind rather than failing a test that has already finished.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The anonymous type's property names become the manifest's JSON names, so renaming a
    /// parameter changes the file format. Missing labels are written as an empty array and missing
    /// settings as null.
    /// </summary>
    public static object Asset(string key, string file, string type, string group, string[]? labels = null, object? settings = null) =>
        new { key, file, type, group, labels = labels ?? [], settings };

    /// <summary>
    /// Replaces the whole manifest and takes effect at the next Build. It does not create the
    /// source folder, so at least one Write must have come before.
    /// </summary>
    public void WriteManifest(object manifest) =>
        File.WriteAllText(Path.Combine(Source, BuildOptions.DefaultManifest), JsonSerializer.Serialize(manifest));

    private void WriteSources(bool media)
    {
        Write("ui/star.png", Png(8, 8, new Color32(255, 200, 0, 255)));
        Write("ui/atlas.png", Png(32, 16, new Color32(0, 128, 255, 255)));
        // The rect is the right half of the 32x16 atlas, and the texture is named by its asset
        // key, not by its file.
        Write("ui/icon.sprite.json", """{"texture": {"$asset": "ui/atlas"}, "rect": [16, 0, 16, 16], "pivot": [0, 1], "pixelsPerUnit": 32}""");
        // The Icon child's Caption refers to id 2, the Label on its parent, so loading has to
        // resolve a reference between components of different objects.
        Write("ui/root.prefab.json", """
            {"version": 1, "root": {"id": 1, "name": "UIRoot", "transform": {"rect": true, "sizeDelta": [1280, 720]},
              "components": [{"id": 2, "type": "Content.Tests.Support.Label", "fields": {"Text": "root"}}],
              "children": [{"id": 3, "name": "Icon", "transform": {"rect": true},
                "components": [{"id": 4, "type": "Content.Tests.Support.Panel", "fields": {"Title": "icon", "Icon": {"$asset": "ui/star"}, "Caption": {"$ref": 2}}}]}]}}
            """);
        Write("scripts/main.lua", "return { name = 'main' }\n");
        Write("scripts/util.lua", "return { name = 'util' }\n");
        Write("scripts/list.json", """["main", "util"]""");
        // This material sits in the remote scripts group but uses a texture of the built-in ui
        // group, which makes a dependency across bundles.
        Write("mat/glow.material.json", """{"shader": "UI/Glow", "renderQueue": 3100, "floats": {"_Power": 2.5}, "colors": {"_Color": "#ff000080"}, "textures": {"_MainTex": {"$asset": "ui/atlas"}}}""");
        // The keys are out of time order (1, 0, 2) and mix the array form with the object form, so
        // a reader has to handle both and sort them.
        Write("data/ease.curve.json", """{"keys": [[1, 1], [0, 0, 0, 0], {"time": 2, "value": 0, "inTangent": "Infinity"}], "postWrapMode": "pingPong"}""");
        Write("scripts/luascripts.json", """[{"key": "main", "source": {"$asset": "scripts/main"}}, {"key": "util", "source": {"$asset": "scripts/util"}}]""");
        // Loading the shop pulls in a chain: its Icon is ui/icon, which in turn needs ui/atlas,
        // both from the built-in group.
        Write("panels/shop.prefab.json", """
            {"version": 1, "root": {"id": 1, "name": "Shop", "components": [{"id": 2, "type": "Content.Tests.Support.Panel",
              "fields": {"Title": "shop", "Icon": {"$asset": "ui/icon"}}}]}}
            """);
        Write("sfx/click.wav", TestMedia.Wav());
        Write("fx/blur.compute", "#pragma kernel Blur\n");
        // The smallest prefab here: no ids, no components and no references to other assets.
        Write("panels/bag.prefab.json", """{"version": 1, "root": {"name": "Bag"}}""");
        // The fixed seed gives the same blobs for the same size on each run, and sharing one
        // generator makes the two differ from each other.
        var random = new Random(5);
        foreach (var blob in new[] { "big/blob1.bin", "big/blob2.bin" })
        {
            var bytes = new byte[BlobSize];
            random.NextBytes(bytes);
            Write(blob, bytes);
        }

        // The entries are anonymous types of different shapes, so the list holds object; the
        // serializer then writes each by its runtime type.
        var groups = new List<object>
        {
            new { name = "ui", builtIn = true },
            new { name = "scripts" },
            new { name = "panels", packing = "separately" },
            new { name = "big", packing = "separately" },
        };
        // Each entry maps a key, which clients load by and $asset references name, to a source
        // file. One kind of file can serve two types: star.png becomes a sprite with borders,
        // atlas.png a plain texture.
        var assets = new List<object>
        {
                Asset("ui/root", "ui/root.prefab.json", "prefab", "ui", ["ui"]),
                Asset("ui/star", "ui/star.png", "sprite", "ui", ["ui", "icons"], new { border = new[] { 2, 2, 2, 2 }, pixelsPerUnit = 50 }),
                Asset("ui/atlas", "ui/atlas.png", "texture", "ui", ["ui"], new { filter = "point" }),
                Asset("ui/icon", "ui/icon.sprite.json", "sprite", "ui", ["ui", "icons"]),
                Asset("scripts/main", "scripts/main.lua", "text", "scripts", ["scripts", "boot"]),
                Asset("scripts/util", "scripts/util.lua", "text", "scripts", ["scripts"]),
                Asset("scripts/list", "scripts/list.json", "data", "scripts", ["boot"]),
                Asset("mat/glow", "mat/glow.material.json", "material", "scripts", ["materials"]),
                Asset("data/ease", "data/ease.curve.json", "curve", "scripts", ["data"]),
                Asset("sfx/click", "sfx/click.wav", "audio", "scripts", ["sfx"]),
                Asset("fx/blur", "fx/blur.compute", "compute", "scripts"),
                Asset("panels/shop", "panels/shop.prefab.json", "prefab", "panels", ["panels"]),
                Asset("panels/bag", "panels/bag.prefab.json", "prefab", "panels", ["panels"]),
                Asset("big/blob1", "big/blob1.bin", "text", "big", ["big"]),
                Asset("big/blob2", "big/blob2.bin", "text", "big", ["big"]),
                Asset("scripts/luascripts", "scripts/luascripts.json", "data", "scripts", ["luascript"]),
        };
        if (media)
        {
            WriteMedia(groups, assets);
        }

        // Written last, so that it includes what WriteMedia added to both lists.
        WriteManifest(new { groups, assets });
    }

    /// <summary>
    /// Adds the media sources and appends their entries to the caller's lists; it does not write
    /// the manifest itself.
    /// </summary>
    private void WriteMedia(List<object> groups, List<object> assets)
    {
        Write("sfx/tone.ogg", TestMedia.Encode("ogg"));
        Write("sfx/tone.mp3", TestMedia.Encode("mp3"));
        Write("fonts/main.ttf", File.ReadAllBytes(TestMedia.FontPath));
        Write("fonts/pair.ttc", TestMedia.FontCollection());
        Write("anim/door.anim.json", DoorClip);
        // Besides media assets this prefab uses data/ease and mat/glow from scripts and ui/star
        // from ui, so it depends on three groups. Pulse is written inline, with its keys out of
        // time order.
        Write("panels/player.prefab.json", """
            {"version": 1, "root": {"id": 1, "name": "Player", "components": [{"id": 2, "type": "Content.Tests.Support.MediaPanel", "fields": {
              "Sound": {"$asset": "sfx/tone.ogg"}, "Font": {"$asset": "fonts/main"}, "Animation": {"$asset": "anim/door"},
              "Clips": [{"$asset": "anim/door"}], "Fade": {"$asset": "data/ease"}, "Icon": {"$asset": "ui/star"}, "Material": {"$asset": "mat/glow"},
              "Pulse": {"Keys": [{"Time": 0.5, "Value": 2}, {"Time": 0, "Value": 1, "OutTangent": 2}], "PostWrapMode": "Loop"}}}]}}
            """);
        // The track names matter: the stage prefab binds Door and Notes by these names. The note
        // marker sets lane to 2, which Door.OnMarker reports as "Note 2 at" and the time.
        Write("music/song.timeline.json", """
            {"version": 1, "duration": 1.5, "tracks": [
              {"kind": "audio", "name": "Music", "clips": [{"clip": {"$asset": "sfx/tone.ogg"}, "start": 0.25}]},
              {"kind": "animation", "name": "Door", "clips": [{"clip": {"$asset": "anim/door"}, "start": 0}]},
              {"kind": "signal", "name": "Notes", "markers": [
                {"time": 0.5, "type": "Content.Tests.Support.NoteMarker", "fields": {"lane": 2}},
                {"time": 1, "signal": "end"}]}]}
            """);
        // Both bindings point to id 3, the child object carrying the Door component, so the clip
        // and the markers reach the same Door.
        Write("panels/stage.prefab.json", """
            {"version": 1, "root": {"id": 1, "name": "Stage", "children": [{"id": 3, "name": "Door", "components": [{"id": 4, "type": "Content.Tests.Support.Door"}]}],
             "components": [{"id": 2, "type": "Engine.Timelines.TimelinePlayer", "fields": {
               "Asset": {"$asset": "music/song"}, "PlayOnStart": true, "Bindings": [{"Track": "Door", "Target": {"$ref": 3}}, {"Track": "Notes", "Target": {"$ref": 3}}]}}]}}
            """);
        groups.Add(new { name = "media" });
        // The key keeps its extension because the ogg and the mp3 would otherwise share the key
        // sfx/tone.
        assets.Add(Asset("sfx/tone.ogg", "sfx/tone.ogg", "audio", "media", ["sfx"]));
        assets.Add(Asset("sfx/tone.mp3", "sfx/tone.mp3", "audio", "media", ["sfx"]));
        assets.Add(Asset("fonts/main", "fonts/main.ttf", "font", "media", ["fonts"], new { name = "Main Sans" }));
        // One collection file yields two font assets, told apart by the face index.
        assets.Add(Asset("fonts/pair-sans", "fonts/pair.ttc", "font", "media", ["fonts"], new { face = 0, name = "Pair Sans" }));
        assets.Add(Asset("fonts/pair-mono", "fonts/pair.ttc", "font", "media", ["fonts"], new { face = 1, name = "Pair Mono" }));
        assets.Add(Asset("anim/door", "anim/door.anim.json", "animation", "media", ["anim"]));
        assets.Add(Asset("panels/player", "panels/player.prefab.json", "prefab", "media", ["panels"]));
        assets.Add(Asset("music/song", "music/song.timeline.json", "timeline", "media", ["music"]));
        assets.Add(Asset("panels/stage", "panels/stage.prefab.json", "prefab", "media", ["panels"]));
    }

    public void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file, so a test can replace a
    /// source before it rebuilds.
    /// </summary>
    public void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static byte[] Png(int width, int height, Color32 color)
    {
        var texture = new Texture2D(width, height);
        texture.Fill(color);
        return texture.EncodeToPng();
    }
}
