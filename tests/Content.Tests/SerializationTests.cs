/*
 * Checks that prefab JSON becomes a live tree of scene objects with their saved fields, and that
 * such a tree can be written out and read again. Prefab.Parse takes the text and a resolver for
 * asset keys, Instantiate builds a tree from it, and PrefabWriter.Write turns a tree back into
 * JSON. The runner is created with the test class, before a test body builds objects, and is
 * disposed after it. References inside a prefab are ids that must resolve within the copy being
 * built, so many checks compare object identity and not just values.
 */
using System.Numerics;
using System.Text.Json;
using Content.Tests.Support;
using Engine.Content;
using Engine.Content.Prefabs;
using Engine.Content.Serialization;
using Engine.Headless;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;

namespace Content.Tests;

/// <summary>Saved fields read from the prefab format, and prefabs built from it.</summary>
public sealed class SerializationTests : IDisposable
{
    /// <summary>
    /// Objects and components take their ids from one set of numbers: 1 and 2 are objects, 10 and
    /// 21 components. "$ref" points at such an id and "$asset" at a key of the resolver. Some
    /// values are shortened on purpose, such as Position without y and Tint32 without alpha, and
    /// the tests below assert what fills the gap, so a change here has to be matched there.
    /// </summary>
    private const string PanelPrefab = """
        {"version": 1, "root": {"id": 1, "name": "Window", "tag": "UI", "layer": 5,
          "transform": {"rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0, 1], "sizeDelta": [-20, -10], "anchoredPosition": [4, 5]},
          "components": [
            {"id": 10, "type": "Content.Tests.Support.Panel", "fields": {
              "Title": "Shop", "Count": 3, "Ratio": 0.25, "Visible": true, "Layer": "front", "Flags": "Modal, Blur",
              "Offset": [1, 2], "Position": {"x": 1, "z": 3}, "Turn": [0, 0, 0, 1],
              "Tint": "#ff000080", "Tint32": [10, 20, 30], "Area": [1, 2, 3, 4],
              "Numbers": [1, 2, 3], "Names": ["a", "b"], "_speed": 7.5,
              "Target": {"$ref": 2}, "Caption": {"$ref": 21}, "Anchor": {"$ref": 2},
              "Icon": {"$asset": "icons/star"},
              "OnClick": {"Calls": [
                {"Target": {"$ref": 21}, "TypeName": "Content.Tests.Support.Label", "MethodName": "SetText", "Argument": {"StringValue": "hi", "ObjectValue": {"$ref": 1}}},
                {"Target": null, "MethodName": "Close", "Argument": {"IntValue": 2}}]},
              "Removed": "fields the type no longer has are ignored"}}],
          "children": [
            {"id": 2, "name": "Body", "active": false, "transform": {"position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2]},
              "components": [{"id": 21, "type": "Content.Tests.Support.Label", "enabled": false, "fields": {"Text": "body"}}]}]}}
        """;

    /// <summary>
    /// Owns the runtime whose scenes hold the objects built here; the test of bad prefabs counts
    /// them through it.
    /// </summary>
    private readonly HeadlessRunner _runner = new();
    /// <summary>
    /// The one asset known to the resolvers here. Tests compare it by reference, so it must be the
    /// same instance that the resolver hands out.
    /// </summary>
    private readonly Sprite _star = new(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f), Vector4.Zero, 100) { Name = "star" };

    [Fact]
    public void Prefab_builds_the_tree_with_every_kind_of_field()
    {
        var window = Prefab.Parse("window", PanelPrefab, new Assets(("icons/star", _star))).Instantiate();
        var body = window.Transform.Find("Body")!.SceneObject;
        var panel = window.GetComponent<Panel>()!;
        var label = body.GetComponent<Label>()!;

        Assert.Equal(("Window", "UI", 5, true), (window.Name, window.Tag, window.Layer, window.ActiveInHierarchy));
        var rect = window.RectTransform!;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0, 1), new Vector2(-20, -10), new Vector2(4, 5)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.AnchoredPosition));
        Assert.False(body.ActiveSelf);
        Assert.False(label.Enabled);
        Assert.Equal(new Vector3(1, 2, 3), body.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), body.Transform.LocalScale);
        // The 90 degrees are read back from the stored rotation, so they are compared to three
        // decimals and not exactly.
        Assert.Equal(90f, body.Transform.LocalEulerAngles.Y, 3);

        Assert.Equal(("Shop", 3, 0.25, true, PanelLayer.Front, PanelFlags.Modal | PanelFlags.Blur), (panel.Title, panel.Count, panel.Ratio, panel.Visible, panel.Layer, panel.Flags));
        // Position names only x and z, so y is 0.
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 0, 3), Quaternion.Identity), (panel.Offset, panel.Position, panel.Turn));
        // In "#ff000080" the last pair is alpha, hex 80 or 128 of 255. Tint32 gives three numbers
        // and gets the full alpha of 255.
        Assert.Equal((new Color(1, 0, 0, 128 / 255f), new Color32(10, 20, 30, 255), new Rect(1, 2, 3, 4)), (panel.Tint, panel.Tint32, panel.Area));
        Assert.Equal([1, 2, 3], panel.Numbers);
        Assert.Equal(["a", "b"], panel.Names);
        // The JSON names the field "_speed", and the value is read back through the Speed
        // property.
        Assert.Equal(7.5f, panel.Speed);
        Assert.Same(body, panel.Target);
        Assert.Same(label, panel.Caption);
        // Target and Anchor both refer to id 2. The type of the field decides what they get: the
        // object itself for one, its transform for the other.
        Assert.Same(body.Transform, panel.Anchor);
        Assert.Same(_star, panel.Icon);

        var calls = panel.OnClick.Calls;
        Assert.Equal(2, calls.Count);
        Assert.Equal((label, "Content.Tests.Support.Label", "SetText", "hi"), (calls[0].Target, calls[0].TypeName, calls[0].MethodName, calls[0].Argument.StringValue));
        // A reference nested inside an event argument resolves like one in a plain field, here to
        // the root with id 1.
        Assert.Same(window, calls[0].Argument.ObjectValue);
        Assert.Equal((null, "Close", 2), (calls[1].Target, calls[1].MethodName, calls[1].Argument.IntValue));

        // Fields were in place before the first hook ran.
        Assert.Equal("Shop", panel.TitleSeenOnCreate);
    }

    [Fact]
    public void Each_instance_is_a_fresh_tree_under_the_given_parent()
    {
        var prefab = Prefab.Parse("window", PanelPrefab, new Assets(("icons/star", _star)));
        var parent = new SceneObject("Canvas", rectTransform: true);
        var first = prefab.Instantiate(parent.Transform);
        var second = prefab.Instantiate(parent.Transform);
        Assert.NotSame(first, second);
        Assert.Equal(2, parent.Transform.ChildCount);
        // Each panel must point at the Body of its own tree; a reference kept from the first build
        // would make the second panel control the wrong object.
        Assert.Same(first.Transform.Find("Body")!.SceneObject, first.GetComponent<Panel>()!.Target);
        Assert.Same(second.Transform.Find("Body")!.SceneObject, second.GetComponent<Panel>()!.Target);
    }

    [Fact]
    public void Written_tree_reads_back_the_same()
    {
        var original = Prefab.Parse("window", PanelPrefab, new Assets(("icons/star", _star))).Instantiate();
        // Swaps in a subclass of the declared event type, so the round trip also shows that the
        // writer records the actual type. Its call targets the root, which must become the root of
        // the copy.
        original.GetComponent<Panel>()!.OnClick = new LoudClick { Volume = 4, Calls = [new PersistentCall { Target = original, MethodName = "Open" }] };
        // The callback tells the writer which objects are assets and under what key; null means
        // the object has none.
        var json = PrefabWriter.Write(original, asset => ReferenceEquals(asset, _star) ? "icons/star" : null);

        var copy = Prefab.Parse("copy", json, new Assets(("icons/star", _star))).Instantiate();
        var (a, b) = (original.GetComponent<Panel>()!, copy.GetComponent<Panel>()!);
        var body = copy.Transform.Find("Body")!.SceneObject;
        Assert.Equal((a.Title, a.Count, a.Ratio, a.Layer, a.Flags, a.Offset, a.Position, a.Tint, a.Tint32, a.Area, a.Speed), (b.Title, b.Count, b.Ratio, b.Layer, b.Flags, b.Offset, b.Position, b.Tint, b.Tint32, b.Area, b.Speed));
        Assert.Equal(a.Numbers, b.Numbers);
        Assert.Same(body, b.Target);
        Assert.Same(body.GetComponent<Label>(), b.Caption);
        Assert.Same(_star, b.Icon);
        // IsType demands exactly LoudClick, so falling back to the declared ClickEvent would fail
        // here.
        var click = Assert.IsType<LoudClick>(b.OnClick);
        Assert.Equal((4, "Open"), (click.Volume, click.Calls[0].MethodName));
        Assert.Same(copy, click.Calls[0].Target);
        Assert.Equal(original.RectTransform!.SizeDelta, copy.RectTransform!.SizeDelta);
        Assert.Equal((false, false), (body.ActiveSelf, body.GetComponent<Label>()!.Enabled));
        Assert.Equal(body.Transform.LocalPosition, original.Transform.Find("Body")!.LocalPosition);
    }

    [Fact]
    public void An_effect_prefab_reads_its_modules_and_gradients_and_each_copy_owns_them()
    {
        // The sub-emitter refers to component 4, which stands later in the text under a child, so
        // references cannot be resolved while the text is read from top to bottom.
        const string json = """
            {"version": 1, "root": {"id": 1, "name": "Firework", "components": [
              {"id": 2, "type": "Engine.Particles.ParticleSystem", "fields": {
                "Main": {"Duration": 2, "Looping": false, "StartSize": {"Mode": "TwoConstants", "ConstantMin": 0.5, "ConstantMax": 1.5}},
                "Emission": {"RateOverTime": {"Constant": 0}, "Bursts": [{"Time": 0.5, "Count": {"Constant": 30}, "Cycles": 2, "Interval": 0.25}]},
                "ColorOverLifetime": {"Enabled": true, "Color": {"Mode": "Gradient", "Gradient": {
                  "mode": "Blend", "colors": [{"time": 0, "color": "#ffcc00"}, {"time": 1, "color": [1, 0, 0]}], "alphas": [{"time": 0.5, "alpha": 1}, {"time": 1, "alpha": 0}]}}},
                "SubEmitters": {"Enabled": true, "Emitters": [{"System": {"$ref": 4}, "EmitCount": 12}]}}},
              {"id": 3, "type": "Engine.Particles.ParticleSystemRenderer", "fields": {"_sortingLayerName": "UI", "_sortingOrder": 7, "_maskInteraction": "VisibleInsideMask", "RenderMode": "StretchedBillboard"}}],
              "children": [{"id": 5, "name": "Sparks", "components": [{"id": 4, "type": "Engine.Particles.ParticleSystem"}]}]}}
            """;
        var prefab = Prefab.Parse("firework", json, new Assets());
        var first = prefab.Instantiate();
        var second = prefab.Instantiate();
        var system = first.GetComponent<Engine.Particles.ParticleSystem>()!;
        var renderer = first.GetComponent<Engine.Particles.ParticleSystemRenderer>()!;

        Assert.Equal((2f, false, 1.5f), (system.Main.Duration, system.Main.Looping, system.Main.StartSize.ConstantMax));
        Assert.Equal((0.5f, 30f, 2), (system.Emission.Bursts[0].Time, system.Emission.Bursts[0].Count.Constant, system.Emission.Bursts[0].Cycles));
        var gradient = system.ColorOverLifetime.Color.Gradient!;
        // Green runs from hex cc, which is 204 of 255 or 0.8, at time 0 down to 0 at time 1, so
        // halfway it is 0.4.
        Assert.Equal(0.4f, gradient.Evaluate(0.5f).G, 4);
        // Alpha has its own keys: 1 at time 0.5 and 0 at time 1, so 0.75 lies halfway between
        // them.
        Assert.Equal(0.5f, gradient.Evaluate(0.75f).A, 4);
        Assert.Same(first.Transform.Find("Sparks")!.SceneObject.GetComponent<Engine.Particles.ParticleSystem>(), system.SubEmitters.Emitters[0].System);
        Assert.Equal(("UI", 7, SpriteMaskInteraction.VisibleInsideMask, Engine.Particles.ParticleRenderMode.StretchedBillboard), (renderer.SortingLayerName, renderer.SortingOrder, renderer.MaskInteraction, renderer.RenderMode));

        var other = second.GetComponent<Engine.Particles.ParticleSystem>()!;
        // Modules and gradients are mutable objects; sharing them would let a change to one effect
        // show up in the other.
        Assert.NotSame(system.Main, other.Main);
        Assert.NotSame(gradient, other.ColorOverLifetime.Color.Gradient);
        // Cloning a component brings its whole object along, children included. The clone gets its
        // own gradient with equal keys, and its sub-emitter points at the Sparks of the clone.
        var copy = EngineObject.Instantiate(system);
        Assert.NotSame(gradient, copy.ColorOverLifetime.Color.Gradient);
        Assert.Equal(gradient.ColorKeys, copy.ColorOverLifetime.Color.Gradient!.ColorKeys);
        Assert.Same(copy.Transform.Find("Sparks")!.SceneObject.GetComponent<Engine.Particles.ParticleSystem>(), copy.SubEmitters.Emitters[0].System);

        // The effect uses no assets, so the key callback can answer null throughout.
        var written = Prefab.Parse("written", PrefabWriter.Write(first, _ => null), new Assets()).Instantiate().GetComponent<Engine.Particles.ParticleSystem>()!;
        Assert.Equal(gradient.ColorKeys, written.ColorOverLifetime.Color.Gradient!.ColorKeys);
        Assert.Equal(gradient.AlphaKeys, written.ColorOverLifetime.Color.Gradient!.AlphaKeys);
    }

    /// <summary>
    /// The rows cover an unknown component type, an id used twice, a wrong version, a reference to
    /// a missing id, a value of the wrong kind and an asset the resolver lacks. Each expected text
    /// is a piece of the message that lets an author find the mistake.
    /// </summary>
    [Theory]
    [InlineData("""{"version": 1, "root": {"components": [{"type": "No.Such.Type"}]}}""", "'No.Such.Type', which is not a component type")]
    [InlineData("""{"version": 1, "root": {"id": 1, "children": [{"id": 1}]}}""", "uses the id 1 twice")]
    [InlineData("""{"version": 7, "root": {}}""", "must be {\"version\": 1")]
    [InlineData("""{"version": 1, "root": {"components": [{"type": "Content.Tests.Support.Panel", "fields": {"Target": {"$ref": 9}}}]}}""", "No object or component of the prefab has the id 9")]
    [InlineData("""{"version": 1, "root": {"components": [{"type": "Content.Tests.Support.Panel", "fields": {"Count": "many"}}]}}""", "The field 'Count'")]
    [InlineData("""{"version": 1, "root": {"components": [{"type": "Content.Tests.Support.Panel", "fields": {"Icon": {"$asset": "gone"}}}]}}""", "does not hold 'gone'")]
    public void Bad_prefab_fails_with_a_clear_message(string json, string expected)
    {
        var before = _runner.Runtime.Scenes.AllObjects(includeInactive: true).Count();
        // Parsing and building share one lambda, so the test does not fix which of the two steps
        // reports the error.
        var error = Assert.Throws<InvalidDataException>(() => Prefab.Parse("bad", json, new Assets()).Instantiate());
        Assert.Contains(expected, error.Message);
        // A prefab that fails partway must not leave objects behind. Objects already marked as
        // destroyed are left out of the count, since the scene may still list them.
        Assert.Equal(before, _runner.Runtime.Scenes.AllObjects(includeInactive: true).Count(o => !o.IsDestroyed));
    }

    [Fact]
    public void Field_reader_picks_a_subclass_by_type_member()
    {
        // The JSON holds neither object references nor asset keys, so the reader is given nothing
        // to resolve them with.
        var reader = new FieldReader(null, null);
        // The plus sign is how reflection names a nested type, so renaming or moving LoudClick
        // breaks this text.
        var json = JsonDocument.Parse("""{"$type": "Content.Tests.SerializationTests+LoudClick", "Calls": [], "Volume": 3}""").RootElement;
        var value = Assert.IsType<LoudClick>(reader.ReadValue(json, typeof(ClickEvent)));
        Assert.Equal(3, value.Volume);
    }

    [Fact]
    public void Packaged_text_is_found_by_name()
    {
        Assert.Equal("{\"sdk\": \"2.4.1\"}\n", PackagedResources.LoadText("sdk_version"));
        // A missing resource gives null and does not throw, so callers have to check for it.
        Assert.Null(PackagedResources.LoadText("no_such_resource"));
    }

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// Adds one field to ClickEvent, so a reader that built the base type would visibly lose
    /// Volume.
    /// </summary>
    [Serializable]
    public sealed class LoudClick : ClickEvent
    {
        public int Volume;
    }

    /// <summary>
    /// Resolves keys from a fixed list and ignores the wanted type. An unknown key finds the
    /// default tuple, whose asset is null, and so throws the InvalidDataException that the bad
    /// prefab test expects; with an empty list this happens for any key.
    /// </summary>
    private sealed class Assets(params (string Key, object Asset)[] assets) : IAssetResolver
    {
        public object? ResolveAsset(string key, Type wanted) =>
            assets.FirstOrDefault(a => a.Key == key).Asset ?? throw new InvalidDataException($"The test resolver does not hold '{key}'.");
    }
}
