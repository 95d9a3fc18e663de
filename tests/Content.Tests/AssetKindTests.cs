/*
 * Builds a content folder with media, serves its output and loads assets through a client, to
 * check the engine objects that come out. InitializeAsync prepares folder, server and client
 * before each test case and DisposeAsync takes them down. The tests fetch assets by key through
 * Load, which waits for the load to finish and fails the test with the load's own error. Values
 * are compared with what the sample files hold, while Assert.Same shows that two routes to one key
 * give the same object. Some tests also step the client's frames to watch clips and timelines
 * play.
 */
using System.Text.Json;
using Content.Tests.Support;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Content.Assets;
using Engine.Content.Loading;
using Engine.Content.Prefabs;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;
using Engine.Timelines;

namespace Content.Tests;

/// <summary>The engine types each asset kind loads as, from real files, and the references between them.</summary>
public sealed class AssetKindTests : IAsyncLifetime
{
    /// <summary>
    /// These fields are filled by InitializeAsync, which xUnit awaits after the constructor and
    /// before the test, so no test sees them null.
    /// </summary>
    private ContentFolder _content = null!;
    private ContentServer _server = null!;
    private ClientHarness _client = null!;

    public async Task InitializeAsync()
    {
        // The order matters: the server needs the built output, and the client needs the server's
        // address to fetch the catalog, without which no key can be looked up.
        _content = new ContentFolder(media: true);
        _server = await ContentServer.StartAsync(_content.Output);
        _client = new ClientHarness(_content);
        _client.LoadCatalog(_server.Url("catalog.json"));
    }

    public async Task DisposeAsync()
    {
        // Taken down in reverse: the client before the server it loads from, and last the folder
        // that both were given.
        _client.Dispose();
        await _server.DisposeAsync();
        _content.Dispose();
    }

    /// <summary>
    /// The clip's name is the last part of the key without its extension, so "sfx/tone.ogg" and
    /// "sfx/tone.mp3" both give "tone".
    /// </summary>
    [Theory]
    [InlineData("sfx/click", "click", 1)] // WAV written by the test
    [InlineData("sfx/tone.ogg", "tone", 2)] // encoded by ffmpeg
    [InlineData("sfx/tone.mp3", "tone", 2)]
    public void Sounds_decode_into_clips(string key, string name, int channels)
    {
        var clip = Load<AudioClip>(key);
        Assert.Equal((name, channels, TestMedia.Frequency), (clip.Name, clip.Channels, clip.Frequency));

        // Lossy encoders pad the ends a little and blur the peaks a little.
        Assert.InRange(clip.Length, TestMedia.Seconds - 0.01f, TestMedia.Seconds + 0.1f);
        // Taking the absolute value lets a negative peak count as much as a positive one.
        Assert.InRange(clip.Samples.Max(MathF.Abs), TestMedia.Amplitude - 0.05f, TestMedia.Amplitude + 0.05f);
    }

    [Fact]
    public void Font_loads_under_its_given_name_and_draws()
    {
        var font = Load<Font>("fonts/main");
        Assert.Equal("Main Sans", font.Name);
        Assert.True(font.HasGlyph('A'));
        Assert.True(font.GetGlyph('A', 24).IsVisible);
    }

    [Fact]
    public void Faces_of_one_collection_load_as_fonts_of_their_own()
    {
        var sans = Load<Font>("fonts/pair-sans");
        var mono = Load<Font>("fonts/pair-mono");
        Assert.Equal(("Pair Sans", "Pair Mono"), (sans.Name, mono.Name));
        // Equal advances for a narrow and a wide letter mark the monospaced face, and unequal ones
        // the proportional face. Together they show that each key got its own face and not the
        // first one twice.
        Assert.Equal(mono.GetGlyph('i', 20).Advance, mono.GetGlyph('W', 20).Advance);
        Assert.NotEqual(sans.GetGlyph('i', 20).Advance, sans.GetGlyph('W', 20).Advance);

        var bundle = _content.Result.Catalog.Bundles.Single(b => b.Name == "media_0");
        using var zip = System.IO.Compression.ZipFile.OpenRead(Path.Combine(_content.Output, bundle.File));
        // Two assets use this font file, yet the bundle must hold it once; a second copy would
        // fail the check just as a missing one would.
        Assert.Single(zip.Entries, e => e.FullName == "fonts/pair.ttc");
    }

    [Fact]
    public void Animation_file_reads_into_a_clip_that_plays_its_curves_and_events()
    {
        var clip = Load<AnimationClip>("anim/door");
        Assert.Equal(("door_open", 1.5f, 30f, AnimationWrapMode.Loop), (clip.Name, clip.Length, clip.FrameRate, clip.WrapMode));
        Assert.Equal([("Hinge", "Transform", "LocalPosition.X"), ("", "Door", "Alpha")], clip.Curves.Select(c => (c.Path, c.ComponentType, c.Member)));
        // The first key leaves with slope 2 and the second arrives with slope 2, so between (0, 0)
        // and (1, 2) the curve is a straight line. That gives the value 1 expected at 0.5 s below.
        Assert.Equal([new Keyframe(0, 0, 0, 2), new Keyframe(1, 2, 2, 0)], clip.Curves[0].Curve.Keys);
        var alpha = clip.Curves[1].Curve;
        Assert.Equal([new Keyframe(0, 0), new Keyframe(1, 1, 0, 0, 0.5f, 0.25f)], alpha.Keys);
        Assert.Equal(CurveWrapMode.Loop, alpha.PostWrapMode);
        // The parameter kind follows the argument written in the file: none, text, a fraction or a
        // whole number. The calls recorded at the end of the test show the values arriving.
        Assert.Equal(
            [(0.5f, "Knock", AnimationEventParameter.None), (1f, "Opened", AnimationEventParameter.String), (1.25f, "Creak", AnimationEventParameter.Float), (1.5f, "Count", AnimationEventParameter.Int)],
            clip.Events.Select(e => (e.Time, e.FunctionName, e.Parameter)));

        // Curve paths are relative to the animated object: "Hinge" finds the child of that name
        // and the empty path means the root itself, so this tree has to match them.
        var root = new SceneObject("Door");
        var door = root.AddComponent<Door>();
        var hinge = new SceneObject("Hinge");
        hinge.Transform.SetParent(root.Transform);
        // Sampling sets the members directly and fires no events: "Knock" lies at this very time,
        // yet it is recorded only once, by the playback below.
        clip.SampleAnimation(root, 0.5f);
        Assert.Equal(1f, hinge.Transform.LocalPosition.X, 4);
        Assert.Equal(alpha.Evaluate(0.5f), door.Alpha);

        var player = root.AddComponent<ClipAnimation>();
        player.AddClip(clip);
        Assert.True(player.Play("door_open"));
        // The clip loops, so the steps must pass 1.5 s to reach "Count" but stop short of 2 s,
        // where "Knock" would be called a second time.
        _client.Runner.StepFrames(100);
        Assert.Equal(["Knock", "Opened front", "Creak 0.75", "Count 3"], door.Calls);
    }

    [Fact]
    public void Timeline_file_loads_with_its_sounds_and_clips_and_plays_from_a_prefab()
    {
        var timeline = Load<TimelineAsset>("music/song");
        Assert.Equal(1.5, timeline.Duration);
        var sound = ((AudioTrack)timeline.Tracks[0]).Clips[0];
        // The timeline must hold the same clip object that a direct load returns, not a second
        // decoded copy.
        Assert.Same(Load<AudioClip>("sfx/tone.ogg"), sound.Clip);
        Assert.Equal(sound.Clip!.Length, sound.Length, 5);
        var door = Load<AnimationClip>("anim/door");
        Assert.Same(door, ((AnimationTrack)timeline.Tracks[1]).Clips[0].Clip);

        var stage = Load<Prefab>("panels/stage").Instantiate();
        var player = stage.GetComponent<TimelinePlayer>()!;
        var target = stage.Transform.Find("Door")!.SceneObject.GetComponent<Door>()!;
        Assert.True(_client.Runner.StepUntil(() => player.Time >= 0.5));
        var music = stage.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        // Time advances in whole frames and may have gone past 0.5, so the expected value is taken
        // at the player's actual time.
        Assert.Equal(door.Curves[1].Curve.Evaluate((float)player.Time), target.Alpha, 3);

        Assert.True(_client.Runner.StepUntil(() => player.State == TimelineState.Stopped));
        // Both signals are recorded in time order, and once each, by the time the player has
        // stopped.
        Assert.Equal(["Note 2 at 0.5", "end at 1"], target.Calls);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Prefab_fields_take_every_asset_kind_and_curves_written_inline()
    {
        var player = Load<Prefab>("panels/player").Instantiate();
        var panel = player.GetComponent<MediaPanel>()!;
        // Each reference in the prefab must lead to the same object as loading its key directly,
        // whatever the kind of asset.
        Assert.Same(Load<AudioClip>("sfx/tone.ogg"), panel.Sound);
        Assert.Same(Load<Font>("fonts/main"), panel.Font);
        Assert.Same(Load<AnimationClip>("anim/door"), panel.Animation);
        Assert.Same(panel.Animation, Assert.Single(panel.Clips));
        Assert.Same(Load<Curve>("data/ease"), panel.Fade);
        Assert.Same(Load<Sprite>("ui/star"), panel.Icon);
        Assert.Same(Load<Material>("mat/glow"), panel.Material);

        // Written out of order, the inline keys are put in time order.
        Assert.Equal([new Keyframe { Time = 0, Value = 1, OutTangent = 2 }, new Keyframe { Time = 0.5f, Value = 2 }], panel.Pulse.Keys);
        // The keys span 0 to 0.5 and the curve loops after its end, so 0.75 wraps round to 0.25
        // and both times give one value.
        Assert.Equal((CurveWrapMode.Loop, panel.Pulse.Evaluate(0.25f)), (panel.Pulse.PostWrapMode, panel.Pulse.Evaluate(0.75f)));

        // Written back, loaded assets stay references (the curve asset too) and the inline curve stays inline.
        var json = PrefabWriter.Write(player, _client.Content.KeyOf);
        using (var written = JsonDocument.Parse(json))
        {
            var fields = written.RootElement.GetProperty("root").GetProperty("components")[0].GetProperty("fields");
            Assert.Equal("data/ease", fields.GetProperty("Fade").GetProperty("$asset").GetString());
            Assert.Equal(2, fields.GetProperty("Pulse").GetProperty("Keys").GetArrayLength());
        }

        // Parsing directly, outside the content system, needs every referenced asset handed in by
        // key. They are loaded as object because their kinds differ.
        var assets = new[] { "sfx/tone.ogg", "fonts/main", "anim/door", "data/ease", "ui/star", "mat/glow" }.ToDictionary(k => k, k => Load<object>(k));
        var copy = Prefab.Parse("copy", json, new ReferencedAssets("copy", assets)).Instantiate().GetComponent<MediaPanel>()!;
        Assert.Equal((panel.Sound, panel.Font, panel.Animation, panel.Fade, panel.Icon, panel.Material), (copy.Sound, copy.Font, copy.Animation, copy.Fade, copy.Icon, copy.Material));
        Assert.Equal(panel.Pulse.Keys, copy.Pulse.Keys);
        Assert.Equal(panel.Pulse.PostWrapMode, copy.Pulse.PostWrapMode);

        // The media bundle depends on the bundles holding what its prefab names.
        Assert.Equal(["scripts_0", "ui_0"], _content.Result.Catalog.Bundles.Single(b => b.Name == "media_0").Dependencies);
    }

    [Fact]
    public void Data_records_get_the_assets_their_references_name_by_field_type()
    {
        // This is not the key of the list, which is "scripts/luascripts"; it selects a set of
        // assets, here with a single member.
        var load = _client.Wait(_client.Content.LoadAssets<DataAsset>("luascript"));
        var scripts = Assert.Single(load.Result!);
        var records = scripts.As<LuaFileRecord>();
        Assert.Equal(["main", "util"], records.Select(r => r.Key));
        Assert.Same(Load<TextAsset>("scripts/main"), records[0].Source);
        Assert.Equal("return { name = 'util' }\n", records[1].Source!.Text);
        Assert.Equal(["scripts/main", "scripts/util"], _content.Result.Catalog.Entries.Single(e => e.Key == "scripts/luascripts").References);

        // The records name scripts, but SpriteRecord declares the field as a Sprite, so the
        // conversion fails at the first record and says which asset has the wrong type.
        var wrong = Assert.Throws<InvalidDataException>(scripts.As<SpriteRecord>);
        Assert.Contains("Record 0 of data asset 'luascripts'", wrong.Message);
        Assert.Contains("uses 'scripts/main' as a Sprite, but it is a TextAsset", wrong.Message);

        // The list holds the scripts it names: once nothing else does, all three go together.
        var content = _client.Content;
        // "scripts/main" was held twice, by the list and by the direct load above. Releasing the
        // direct hold leaves one each on both scripts, so nothing is unloaded until the list
        // itself is released; then the list and its two scripts make 3.
        Assert.True(content.ReleaseAsset(records[0].Source!));
        Assert.Equal((1, 1), (content.ReferenceCount(records[0].Source!), content.ReferenceCount(records[1].Source!)));
        Assert.Equal(0, content.UnloadUnusedAssets());
        content.Release(load);
        Assert.Equal(3, content.UnloadUnusedAssets());
    }

    /// <summary>
    /// Loads one asset and waits for it, using the operation's error as the failure message. The
    /// hold it takes is not released here, so a test that counts references has to release it
    /// itself.
    /// </summary>
    private T Load<T>(string key)
        where T : class
    {
        var op = _client.Wait(_client.Content.LoadAsset<T>(key));
        Assert.True(op.Succeeded, op.Error);
        return op.Result!;
    }

    /// <summary>
    /// Has a Source field like LuaFileRecord but typed as Sprite, to provoke the type mismatch in
    /// the data test.
    /// </summary>
    public sealed class SpriteRecord
    {
        public string Key = string.Empty;
        public Sprite? Source;
    }
}
