/*
 * Runs client harnesses against a content server that serves a freshly built content folder, and
 * checks what loading hands back. The test runner makes a new instance of the class for each test,
 * so folder and server are set up by InitializeAsync before the test body and never shared between
 * tests. A test loads a catalog first, because keys and labels are looked up in the loaded
 * catalogs, then starts a load and waits for its operation before reading the result. Reference
 * counts belong to the client, so the numbers asserted depend on which operations that test has
 * released so far.
 */
using System.Collections;
using System.Numerics;
using Content.Tests.Support;
using Engine.Audio;
using Engine.Content;
using Engine.Content.Assets;
using Engine.Content.Loading;
using Engine.Content.Prefabs;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;

namespace Content.Tests;

/// <summary>Loading by key, label and key lists; what the loaded kinds hold; reference counts and locators.</summary>
public sealed class LoadingTests : IAsyncLifetime
{
    private ContentFolder _content = null!;
    private ContentServer _server = null!;

    private string CatalogUrl => _server.Url("catalog.json");

    public async Task InitializeAsync()
    {
        _content = new ContentFolder();
        _server = await ContentServer.StartAsync(_content.Output);
    }

    public async Task DisposeAsync()
    {
        // The server goes first because it was started on the output of the folder that is
        // disposed next.
        await _server.DisposeAsync();
        _content.Dispose();
    }

    /// <summary>
    /// An intersection keeps the assets that all the given keys select, a union those that at least
    /// one selects. With "scripts" and "boot" the first gives only main, the second list, main and
    /// util. Two labels with nothing in common still succeed, with an empty result, and a key in
    /// the list may also be the address of one asset, as in the last row.
    /// </summary>
    [Theory]
    [InlineData(MergeMode.Intersection, new[] { "scripts", "boot" }, new[] { "scripts/main" })]
    [InlineData(MergeMode.Union, new[] { "scripts", "boot" }, new[] { "scripts/list", "scripts/main", "scripts/util" })]
    [InlineData(MergeMode.Intersection, new[] { "ui", "icons" }, new[] { "ui/icon", "ui/star" })]
    [InlineData(MergeMode.Intersection, new[] { "panels", "ui" }, new string[0])]
    [InlineData(MergeMode.Union, new[] { "panels/bag" }, new[] { "panels/bag" })]
    public void Key_lists_merge_as_asked_with_a_callback_per_asset(MergeMode mode, string[] keys, string[] expected)
    {
        using var client = new ClientHarness(_content);
        client.LoadCatalog(CatalogUrl);
        var seen = new List<object>();
        var load = client.Wait(client.Content.LoadAssets<object>(keys, mode, seen.Add));

        Assert.True(load.Succeeded, load.Error);
        // Expected keys are cut after their first slash, so "scripts/main" is compared as "main".
        // Both sides are sorted, which leaves the order of the result unchecked.
        Assert.Equal(expected.Select(k => k[(k.IndexOf('/') + 1)..]).Order(), load.Result!.Select(NameOf).Order());
        // Comparing the sorted lists also catches a callback that is missed or made twice for one
        // asset.
        Assert.Equal(load.Result!.Select(NameOf).Order(), seen.Select(NameOf).Order());
    }

    [Fact]
    public void Label_load_skips_assets_of_another_type_and_unknown_label_fails()
    {
        using var client = new ClientHarness(_content);
        client.LoadCatalog(CatalogUrl);
        var completed = 0;
        var load = client.Content.LoadAssets<TextAsset>("boot");
        // Attached before the wait, so the count covers the moment of completion; the handler must
        // run exactly once.
        load.Completed += _ => completed++;
        client.Wait(load);
        Assert.Equal(["main"], load.Result!.Select(t => t.Name));
        Assert.Equal(1, completed);

        // A label that no catalog knows ends the operation as failed, with the label quoted in the
        // error, instead of throwing at the call.
        var unknown = client.Wait(client.Content.LoadAssets<object>("nothing"));
        Assert.Equal(OperationStatus.Failed, unknown.Status);
        Assert.Contains("'nothing'", unknown.Error);
    }

    [Fact]
    public void Loaded_kinds_carry_their_content_and_references()
    {
        using var client = new ClientHarness(_content);
        client.LoadCatalog(CatalogUrl);
        // Loads one asset and fails the test with the operation's own error. The operations are
        // never released, so everything loaded here stays held for the rest of the test and can be
        // compared by reference.
        T Load<T>(string key)
            where T : class
        {
            var op = client.Wait(client.Content.LoadAsset<T>(key));
            Assert.True(op.Succeeded, op.Error);
            return op.Result!;
        }

        var atlas = Load<Texture2D>("ui/atlas");
        Assert.Equal((32, 16, FilterMode.Point), (atlas.Width, atlas.Height, atlas.FilterMode));
        Assert.Equal(new Color32(0, 128, 255, 255), atlas.GetPixel(3, 3));

        var star = Load<Sprite>("ui/star");
        Assert.Equal((new Rect(0, 0, 8, 8), new Vector4(2), 50f), (star.Rect, star.Border, star.PixelsPerUnit));

        var icon = Load<Sprite>("ui/icon");
        // The sprite must point at the very texture loaded by its own key above, not at a second
        // copy.
        Assert.Same(atlas, icon.Texture);
        Assert.Equal((new Rect(16, 0, 16, 16), new Vector2(0, 1), 32f), (icon.Rect, icon.Pivot, icon.PixelsPerUnit));

        var glow = Load<Material>("mat/glow");
        Assert.Equal(("UI/Glow", 3100, 2.5f), (glow.Shader.Name, glow.RenderQueue, glow.GetFloat("_Power")));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), glow.GetColor("_Color"));
        Assert.Same(atlas, glow.MainTexture);

        Assert.Equal(["main", "util"], Load<DataAsset>("scripts/list").Strings());

        // Keys sort by time; an infinite tangent is a step; the curve ping-pongs after its end.
        var ease = Load<Curve>("data/ease");
        Assert.Equal([0f, 1f, 2f], ease.Keys.Select(k => k.Time));
        Assert.Equal(CurveWrapMode.PingPong, ease.PostWrapMode);
        // The keys end at time 2, so 3.5 is 1.5 past the end and folds back to 0.5, giving 0.5
        // again. At 1.5 the step holds the value 1.
        Assert.Equal((0.5f, 1f, 0.5f), (ease.Evaluate(0.5f), ease.Evaluate(1.5f), ease.Evaluate(3.5f)));

        var click = Load<AudioClip>("sfx/click");
        Assert.Equal(("click", 1, TestMedia.Frequency, TestMedia.Seconds), (click.Name, click.Channels, click.Frequency, click.Length));
        Assert.Equal("#pragma kernel Blur\n", Load<ComputeShaderAsset>("fx/blur").Source);

        var shop = Load<Prefab>("panels/shop").Instantiate();
        Assert.Same(icon, shop.GetComponent<Panel>()!.Icon);

        var root = Load<Prefab>("ui/root").Instantiate();
        var panel = root.Transform.Find("Icon")!.SceneObject.GetComponent<Panel>()!;
        Assert.Same(star, panel.Icon);
        // The panel sits on a child and its caption on the root, so the reference has to resolve
        // to the component of this instance.
        Assert.Same(root.GetComponent<Label>(), panel.Caption);

        // The key exists but holds another kind, so the operation fails with both type names in
        // its error.
        var wrongType = client.Wait(client.Content.LoadAsset<Material>("ui/star"));
        Assert.Contains("is a Sprite, not a Material", wrongType.Error);
    }

    [Fact]
    public void Another_area_can_register_the_loader_of_a_type()
    {
        var loaders = AssetLoaderRegistry.CreateDefault();
        // The loader returns a type the engine does not know, and LoadAsset must then be asked for
        // that type. The registration is made on a registry of the test's own; the last assertion
        // shows that the shared one still gives an AudioClip.
        loaders.Register(AssetTypes.Audio, c => new DecodedSound(c.Name, c.Bytes.Length));
        using var client = new ClientHarness(_content, loaders: loaders);
        client.LoadCatalog(CatalogUrl);
        var sound = client.Wait(client.Content.LoadAsset<DecodedSound>("sfx/click"));
        Assert.Equal(new DecodedSound("click", TestMedia.Wav().Length), sound.Result);
        Assert.IsType<AudioClip>(AssetLoaderRegistry.Shared.Load(new AssetLoadContext(
            new Engine.Content.Catalogs.CatalogEntry { Key = "x", Type = AssetTypes.Audio, Path = "x.wav" }, TestMedia.Wav(), new Dictionary<string, object>())));
    }

    [Fact]
    public void Bundle_stays_loaded_while_any_asset_from_it_is_held()
    {
        using var client = new ClientHarness(_content);
        client.LoadCatalog(CatalogUrl);
        var content = client.Content;
        var shop = client.Wait(content.LoadAsset<Prefab>("panels/shop"));   // holds ui/icon, which holds ui/atlas (bundle ui_0)
        var star = client.Wait(content.LoadAsset<Sprite>("ui/star"));
        var again = client.Wait(content.LoadAsset<Sprite>("ui/star"));
        Assert.Same(star.Result, again.Result);
        // Two loads of one key give the same object and count as two references.
        Assert.Equal(2, content.ReferenceCount(star.Result!));

        // One reference is dropped through the asset and the other through its operation; both
        // routes lower the same count, here from 2 to 0.
        Assert.True(content.ReleaseAsset(star.Result!));
        star.Release();
        Assert.Equal(0, content.ReferenceCount(again.Result!));
        // Only the star sprite goes. Its bundle ui_0 stays because the shop prefab still holds the
        // icon and the atlas from it.
        Assert.Equal(1, content.UnloadUnusedAssets());
        Assert.True(content.IsBundleLoaded("ui_0"));
        Assert.True(content.IsBundleLoaded("panels_0"));

        content.Release(shop);
        // Releasing the prefab frees the chain behind it: the prefab, the icon sprite and the
        // atlas make three.
        Assert.Equal(3, content.UnloadUnusedAssets());
        Assert.Equal(0, content.LoadedBundleCount);
        // Releasing an asset that has been unloaded reports false and does not throw.
        Assert.False(content.ReleaseAsset(shop.Result!));
    }

    [Fact]
    public void Instantiate_by_key_builds_under_the_parent_and_holds_the_prefab()
    {
        using var client = new ClientHarness(_content);
        client.LoadCatalog(CatalogUrl);
        var canvas = new SceneObject("Canvas", rectTransform: true);
        var shop = client.Wait(client.Content.Instantiate("panels/shop", canvas.Transform));
        Assert.True(shop.Succeeded, shop.Error);
        Assert.Same(canvas.Transform, shop.Result!.Transform.Parent);
        Assert.Equal("shop", shop.Result.GetComponent<Panel>()!.Title);

        // The instance's operation still holds the prefab, so nothing may be unloaded until it is
        // released.
        Assert.Equal(0, client.Content.UnloadUnusedAssets());
        shop.Release();
        Assert.Equal(3, client.Content.UnloadUnusedAssets()); // the prefab, its icon sprite and the atlas behind it
        Assert.Equal(0, client.Content.LoadedBundleCount);
    }

    [Fact]
    public void Built_in_catalog_loads_at_initialisation_and_locators_can_be_dropped()
    {
        using var client = new ClientHarness(_content);
        var content = client.Content;
        Assert.True(client.Wait(content.Initialize()).Succeeded);
        Assert.True(content.IsInitialized);
        Assert.True(client.Wait(content.LoadAsset<Prefab>("ui/root")).Succeeded);

        // Without locators a key cannot be found, even for a prefab that was loaded a moment ago
        // and is still held.
        content.ClearLocators();
        var gone = client.Wait(content.LoadAsset<Prefab>("ui/root"));
        Assert.Contains("no loaded catalog holds the key 'ui/root'", gone.Error);

        // The remote catalog lists the built-in group too; its bundle is read from the streaming folder.
        client.LoadCatalog(CatalogUrl);
        content.UnloadUnusedAssets();
        Assert.True(client.Wait(content.LoadAsset<Sprite>("ui/star")).Succeeded);
        Assert.DoesNotContain(_server.Requests, r => r.Path.StartsWith("ui_", StringComparison.Ordinal));
    }

    [Fact]
    public void Routine_waits_for_a_content_operation()
    {
        using var client = new ClientHarness(_content);
        client.LoadCatalog(CatalogUrl);
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        var load = client.Content.LoadAsset<TextAsset>("scripts/util");
        waiter.StartRoutine(waiter.WaitFor(load));
        // The time limit turns a routine that never resumes into a failed assertion instead of a
        // hang.
        Assert.True(client.Runner.StepUntilWithWallClock(() => waiter.Resumed, TimeSpan.FromSeconds(10)));
        Assert.True(load.IsDone);
    }

    /// <summary>
    /// Gives a name to compare by for a result typed as object; kinds not listed fall back to their
    /// text form.
    /// </summary>
    private static string NameOf(object asset) => asset switch
    {
        TextAsset t => t.Name,
        DataAsset d => d.Name,
        Sprite s => s.Name,
        Prefab p => p.Name,
        _ => asset.ToString()!,
    };

    /// <summary>
    /// A record, so the test can compare a loaded sound by value.
    /// </summary>
    private sealed record DecodedSound(string Name, int Length);

    private sealed class Waiter : Component
    {
        public bool Resumed { get; private set; }

        /// <summary>
        /// Resumed records whether the operation was done at the moment the routine went on. A
        /// routine resumed too early would leave it false, and the test would time out.
        /// </summary>
        public IEnumerator WaitFor(ContentOperation operation)
        {
            yield return operation;
            Resumed = operation.IsDone;
        }
    }
}
