/*
 * Runs the content builder over a small sample folder and checks both the files it writes and the
 * messages it gives for bad input. Each case gets its own ContentFolder, whose first, valid build
 * is already available as Result. The failure tests then write faulty files and a replacement
 * manifest into that folder, build again and look for the expected text in the BuildException.
 * Exit codes can only be seen from outside, so the command-line test starts the builder as a
 * separate process through RunBuilder, while the key test calls ContentBuild directly.
 */
using System.Security.Cryptography;
using Content.Tests.Support;
using ContentBuilder;
using Engine.Content.Catalogs;

namespace Content.Tests;

public sealed class BuilderTests : IDisposable
{
    /// <summary>
    /// Made anew for each case, so a broken manifest or a deleted source file in one does not reach
    /// the next.
    /// </summary>
    private readonly ContentFolder _content = new();

    [Fact]
    public void Build_writes_signed_catalog_and_bundles_matching_it()
    {
        var result = _content.Result;
        var catalog = result.Catalog;

        // The signature covers the exact bytes of the file, so the raw bytes are verified; a
        // catalog that was parsed and written again could differ in layout and fail.
        var bytes = File.ReadAllBytes(result.CatalogPath);
        var signature = File.ReadAllBytes(result.CatalogPath + ".sig");
        Assert.True(CatalogSignature.Verify(bytes, signature, result.PublicKey));
        // The public key file kept with the private key must verify the same signature as the key
        // returned in the result.
        Assert.True(CatalogSignature.Verify(bytes, signature, File.ReadAllText(SigningKey.PublicPathOf(_content.KeyPath))));
        // The streaming folder's copy is the same byte for byte, so the one signature is valid for
        // it as well.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(result.StreamingPath, "catalog.json")));

        foreach (var bundle in catalog.Bundles)
        {
            // Built-in bundles go to the streaming folder and the others to the output folder. The
            // checks below require each bundle in its own folder and absent from the other.
            var folder = bundle.BuiltIn ? result.StreamingPath : _content.Output;
            var path = Path.Combine(folder, bundle.File);
            Assert.True(File.Exists(path), $"{bundle.File} missing from {folder}");
            Assert.False(File.Exists(Path.Combine(bundle.BuiltIn ? _content.Output : result.StreamingPath, bundle.File)));
            Assert.Equal(bundle.Size, new FileInfo(path).Length);
            // The catalog holds the hash as text, so the comparison needs the same lower-case hex
            // form.
            Assert.Equal(bundle.Sha256, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path))));
        }

        // One bundle for the built-in group and for scripts; one per asset where packed separately.
        Assert.Equal(["big_0", "big_1", "panels_0", "panels_1", "scripts_0", "ui_0"], catalog.Bundles.Select(b => b.Name).Order());
        // A reference between assets becomes a dependency between bundles: the shop prefab names
        // "ui/icon", which is packed in ui_0, so the shop's bundle must list ui_0.
        var shop = catalog.Entries.Single(e => e.Key == "panels/shop");
        Assert.Equal(["ui/icon"], shop.References);
        Assert.Equal(["ui_0"], catalog.Bundles.Single(b => b.Name == shop.Bundle).Dependencies);
        // References are also collected from materials, here to a texture, and from the records of
        // data assets, not only from prefabs.
        Assert.Equal(["ui/atlas"], catalog.Entries.Single(e => e.Key == "mat/glow").References);
        Assert.Equal(["scripts/main", "scripts/util"], catalog.Entries.Single(e => e.Key == "scripts/luascripts").References);
        Assert.Equal(["scripts", "boot"], catalog.Entries.Single(e => e.Key == "scripts/main").Labels);
    }

    [Fact]
    public void Rebuilding_unchanged_content_gives_the_same_bundles()
    {
        // Equal hashes under equal names mean that the bundle bytes depend on the content alone;
        // anything that varies between runs, such as the time of the build, would show up here.
        var first = _content.Result.Catalog.Bundles.ToDictionary(b => b.Name, b => b.Sha256);
        // The first build has already made the key, and asking for a new one over it is an error,
        // so the rebuild reuses it.
        var second = _content.Build(newKey: false).Catalog.Bundles.ToDictionary(b => b.Name, b => b.Sha256);
        Assert.Equal(first, second);
    }

    /// <summary>
    /// The first value picks the faulty asset added to the manifest. "reference" has no arm of its
    /// own in the switch and takes the default one.
    /// </summary>
    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("duplicate", "the key 'scripts/main' appears twice in group 'scripts'")]
    [InlineData("type", "unknown type 'movie'")]
    [InlineData("group", "unknown group 'nowhere'")]
    [InlineData("reference", "refers to 'ui/gone', which the manifest does not hold")]
    [InlineData("cycle", "in a cycle, which cannot load: scripts/b -> scripts/a -> scripts/b")]
    public void Bad_manifest_fails_with_a_clear_message(string fault, string expected)
    {
        // All three prefabs are written in every case, but the build reads them through the
        // manifest. The first refers to a key that is never listed, and the other two refer to
        // each other.
        _content.Write("scripts/broken.prefab.json", """{"version": 1, "root": {"components": [{"type": "X", "fields": {"a": {"$asset": "ui/gone"}}}]}}""");
        _content.Write("scripts/a.prefab.json", """{"version": 1, "root": {"components": [{"type": "X", "fields": {"b": {"$asset": "scripts/b"}}}]}}""");
        _content.Write("scripts/b.prefab.json", """{"version": 1, "root": {"components": [{"type": "X", "fields": {"a": {"$asset": "scripts/a"}}}]}}""");
        // Only the cycle case adds "scripts/a". In the others "scripts/b" also refers to a missing
        // key, so the expected text has to appear in the message in spite of that second fault.
        var extra = fault switch
        {
            "missing" => ContentFolder.Asset("scripts/nofile", "scripts/nofile.lua", "text", "scripts"),
            "duplicate" => ContentFolder.Asset("scripts/main", "scripts/util.lua", "text", "scripts"),
            "type" => ContentFolder.Asset("scripts/movie", "scripts/main.lua", "movie", "scripts"),
            "group" => ContentFolder.Asset("scripts/lost", "scripts/main.lua", "text", "nowhere"),
            "cycle" => ContentFolder.Asset("scripts/a", "scripts/a.prefab.json", "prefab", "scripts"),
            _ => ContentFolder.Asset("scripts/broken", "scripts/broken.prefab.json", "prefab", "scripts"),
        };
        // Replaces the sample manifest. It declares one group, which is why "nowhere" is unknown,
        // and lists "scripts/b" before the extra asset; the reported cycle starts from "scripts/b"
        // too.
        _content.WriteManifest(new
        {
            groups = new[] { new { name = "scripts" } },
            assets = new[]
            {
                ContentFolder.Asset("scripts/main", "scripts/main.lua", "text", "scripts"),
                ContentFolder.Asset("scripts/b", "scripts/b.prefab.json", "prefab", "scripts"),
                extra,
            },
        });

        var error = Assert.Throws<BuildException>(() => _content.Build(newKey: false));
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Each case gives a file, its declared type, its content and part of the message. Some faults
    /// lie deeper than others: the WAV case has a recognisable header and fails for lack of a data
    /// chunk, while "no sound here" is not recognised as sound at all. One timeline refers to
    /// "broken", its own key, so the reference is found but is of the wrong kind. Where an object
    /// tree is involved, the message gives the path, such as 'fx/sparks'.
    /// </summary>
    [Theory]
    [InlineData("anim/bad.anim.json", "animation", """{"wrapMode": "sideways"}""", "\"wrapMode\" must be one of Default, Once, Loop, PingPong, ClampForever")]
    [InlineData("anim/bad.anim.json", "animation", """{"curves": [{"component": "Transform", "keys": [[0, 1]]}]}""", "curve 0 has no \"member\"")]
    [InlineData("anim/bad.anim.json", "animation", """{"curves": [{"component": "Door", "member": "Alpha", "keys": [[0, 1, 2]]}]}""", "key 0 must be [time, value]")]
    [InlineData("anim/bad.anim.json", "animation", """{"events": [{"time": 1, "method": "Open", "argument": [1]}]}""", "event 0: \"argument\" must be a string or a number")]
    [InlineData("anim/bad.anim.json", "animation", """{"curves": [""", "There is an open JSON object or array")]
    [InlineData("data/bad.curve.json", "curve", """{"keys": [[0, 1], [0, 2]]}""", "has two keys at the time 0")]
    [InlineData("data/bad.curve.json", "curve", """{"keys": [["soon", 1]]}""", "key 0: time must be a number")]
    [InlineData("sfx/bad.wav", "audio", "RIFF....WAVEfmt ", "the WAV has no data chunk")]
    [InlineData("sfx/bad.ogg", "audio", "no sound here", "is not WAV, OGG or MP3 data")]
    [InlineData("fonts/bad.ttf", "font", "no glyphs here", "The font data has no face 0")]
    [InlineData("fonts/face.ttf", "font", "SYSTEM-FONT", "has no face 3")]
    [InlineData("ui/bad.png", "texture", "no pixels here", "not an image")]
    [InlineData("scripts/bad.json", "data", """{"rows": []}""", "must be a JSON array or an object with a \"records\" array")]
    [InlineData("mat/bad.material.json", "material", """{"floats": {}}""", "a material needs \"shader\"")]
    [InlineData("panels/bad.prefab.json", "prefab", """{"version": 2, "root": {}}""", "a prefab must be {\"version\": 1")]
    [InlineData("fx/bad.prefab.json", "prefab", """{"version": 1, "root": {"name": "fx", "children": [{"name": "sparks", "components": [{"type": "Engine.Particles.ParticleSystem", "fields": {"Main": {"MaxParticles": 0}}}]}]}}""", "object 'fx/sparks', ParticleSystem: Main.MaxParticles must be 1 to 1000000")]
    [InlineData("fx/bad.prefab.json", "prefab", """{"version": 1, "root": {"name": "fx", "components": [{"type": "Engine.Particles.ParticleSystem", "fields": {"Main": {"StartSize": {"Mode": "Curve"}}}}]}}""", "object 'fx', ParticleSystem: Main.StartSize: a curve needs \"Curve\" with keys")]
    [InlineData("fx/bad.prefab.json", "prefab", """{"version": 1, "root": {"name": "fx", "components": [{"type": "Engine.Particles.ParticleSystem", "fields": {"Emission": {"Bursts": [{"Cycles": -1}]}}}]}}""", "Emission.Bursts[0] needs a time of 0 or more, cycles of 0 or more")]
    [InlineData("fx/bad.prefab.json", "prefab", """{"version": 1, "root": {"name": "fx", "components": [{"type": "Engine.Particles.ParticleSystem", "fields": {"Main": {"Duration": "long"}}}]}}""", "object 'fx', ParticleSystem: The field 'Duration'")]
    [InlineData("fx/bad.prefab.json", "prefab", """{"version": 1, "root": {"name": "fx", "components": [{"type": "Engine.Particles.ParticleSystem", "fields": {"ColorOverLifetime": {"Color": {"Mode": "Gradient", "Gradient": {"colors": [{"time": 0}]}}}}}]}}""", "A gradient key needs \"color\"")]
    [InlineData("ui/bad.prefab.json", "prefab", """{"version": 1, "root": {"name": "map", "children": [{"name": "area", "components": [{"type": "Engine.Physics.PolygonCollider2D", "fields": {"Points": [[0, 0], [1, 0]]}}]}]}}""", "object 'map/area', PolygonCollider2D: Points needs 3 corners or more, found 2")]
    [InlineData("music/bad.timeline.json", "timeline", """{"duration": 2, "tracks": [{"kind": "signal", "name": "Notes", "markers": [{"time": 3, "signal": "x"}]}]}""", "track 0 ('Notes'): it reaches 3 s")]
    [InlineData("music/bad.timeline.json", "timeline", """{"tracks": [{"kind": "audio", "name": "Music", "clips": [{"clip": {"$asset": "broken"}, "length": 1}]}]}""", "track 0 ('Music'): clip 0: 'broken' is a timeline asset, not audio")]
    [InlineData("music/bad.timeline.json", "timeline", """{"tracks": [{"kind": "signal", "name": "Notes", "markers": [{"time": 1, "type": "Game.Note", "fields": []}]}]}""", "marker 0 (Note at 1 s): \"fields\" must be a JSON object")]
    public void Broken_asset_fails_the_build_naming_its_file(string file, string type, string content, string expected)
    {
        // An attribute cannot carry a whole font, so this text is a marker: a real font file is
        // written in its place and face 3 is asked for, which that file does not have. The fault
        // is then in the settings and not in the data.
        var systemFont = content == "SYSTEM-FONT";
        _content.Write(file, systemFont ? File.ReadAllBytes(TestMedia.FontPath) : System.Text.Encoding.UTF8.GetBytes(content));
        // The manifest lists this one asset, always in the group "scripts" whatever its folder, so
        // no other asset can cause the failure.
        _content.WriteManifest(new
        {
            groups = new[] { new { name = "scripts" } },
            assets = new[] { ContentFolder.Asset("broken", file, type, "scripts", settings: systemFont ? new { face = 3 } : null) },
        });

        var error = Assert.Throws<BuildException>(() => _content.Build(newKey: false));
        // Whatever the fault, the message must name the key, the file and the declared type before
        // it gives the detail.
        var problem = $"asset 'broken' ({file}) is not a readable {type}: ";
        // Both parts are tested in one condition with the whole message as the failure text, so a
        // failing case prints what the builder really said.
        Assert.True(error.Message.Contains(problem, StringComparison.Ordinal) && error.Message.Contains(expected, StringComparison.Ordinal), error.Message);
    }

    [Fact]
    public void Command_line_builds_and_reports_failures_by_exit_code()
    {
        var output = Path.Combine(_content.Root, "cli-out");
        // The key file does not exist yet, so the first run must ask for a new one. The second run
        // leaves the option out because the file is there by then.
        var (code, stdout, _) = RunBuilder("--content", _content.Source, "--out", output, "--key", Path.Combine(_content.Root, "cli.pem"), "--new-key");
        Assert.Equal(0, code);
        Assert.Contains("Catalog public key (for the client settings): ", stdout);
        Assert.True(File.Exists(Path.Combine(output, "catalog.json.sig")));

        // The manifest still names this script, so deleting it turns valid content into a failing
        // build.
        File.Delete(Path.Combine(_content.Source, "scripts/util.lua"));
        (code, _, var stderr) = RunBuilder("--content", _content.Source, "--out", output, "--key", Path.Combine(_content.Root, "cli.pem"));
        // Code 1 means that the build itself failed; the unknown option below gives 2, for a
        // command line that cannot be used.
        Assert.Equal(1, code);
        Assert.Contains("scripts/util.lua does not exist", stderr);
        Assert.Equal(2, RunBuilder("--bogus").Code);
    }

    [Fact]
    public void Key_is_created_only_on_request_and_never_replaced()
    {
        // Nothing exists at this path and NewKey is not set, so the build must stop and name the
        // option that would create a key.
        var missing = Path.Combine(_content.Root, "other.pem");
        var options = new BuildOptions { ContentPath = _content.Source, OutputPath = _content.Output, KeyPath = missing };
        Assert.Contains("--new-key", Assert.Throws<BuildException>(() => new ContentBuild(options, TextWriter.Null).Run()).Message);

        // The sample's first build already wrote a key at this path. Replacing it would leave
        // clients with a public key that no longer matches new catalogs, so the build refuses even
        // when a new key is requested.
        var replace = new BuildOptions { ContentPath = _content.Source, OutputPath = _content.Output, KeyPath = _content.KeyPath, NewKey = true };
        Assert.Contains("already exists", Assert.Throws<BuildException>(() => new ContentBuild(replace, TextWriter.Null).Run()).Message);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Runs the builder in a process of its own and returns its exit code with everything it wrote.
    /// It waits without a time limit, so a builder that hangs also hangs the test.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) RunBuilder(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The builder is expected beside the test assembly, so it has to be copied into the test's
        // output folder.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ContentBuilder.dll"));
        foreach (var arg in args)
        {
            // Arguments are added one at a time so that each is quoted as needed and a path with
            // spaces stays whole.
            start.ArgumentList.Add(arg);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        // Standard output is read in the background while standard error is read here. Reading one
        // to its end before starting the other could block both processes once the child filled
        // the pipe nobody was reading.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // The background read ends when the child closes its output, so taking its result after
        // the exit waits only for text still in the pipe.
        return (process.ExitCode, stdout.Result, stderr);
    }
}
