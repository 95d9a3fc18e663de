/*
 * Changes a source picture and rebuilds the content while a client is running, then checks which
 * keys ReloadCatalog names and when the superseded objects can be freed. xUnit creates a new
 * instance for each test and awaits InitializeAsync first, so a test may rebuild its folder
 * without disturbing another. The server serves the build's output directory, so a rebuilt catalog
 * reaches the client without a restart. Operations go through the harness's Wait before their
 * status or result is read.
 */
using Content.Tests.Support;
using Engine.Content;
using Engine.Content.Assets;
using Engine.Content.Prefabs;
using Engine.Maths;
using Engine.Rendering;

namespace Content.Tests;

/// <summary>The catalog loaded again after the content was rebuilt, served by a real HTTP server on loopback.</summary>
public sealed class CatalogReloadTests : IAsyncLifetime
{
    private static readonly Color32 Repainted = new(10, 220, 40, 255);
    private ContentFolder _content = null!;
    private ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        _content = new ContentFolder();
        _server = await ContentServer.StartAsync(_content.Output);
    }

    public async Task DisposeAsync()
    {
        // The server goes first because it serves files out of the folder that is disposed next.
        await _server.DisposeAsync();
        _content.Dispose();
    }

    [Fact]
    public void A_reload_names_what_changed_with_its_referrers_and_frees_only_the_replaced_assets_nobody_holds()
    {
        using var client = new ClientHarness(_content);
        client.LoadCatalog(_server.Url("catalog.json"));
        var heldStar = client.Wait(client.Content.LoadAsset<Sprite>("ui/star"));
        var root = client.Wait(client.Content.LoadAsset<Prefab>("ui/root"));
        // The object is kept in a local before the handle is released, because KeyOf is asked
        // about this very instance later, when nothing holds it.
        var oldRoot = root.Result!;
        root.Release();
        var script = client.Wait(client.Content.LoadAsset<TextAsset>("scripts/main"));
        var oldScript = script.Result!;
        script.Release();

        var texture = new Texture2D(8, 8);
        texture.Fill(Repainted);
        _content.Write("ui/star.png", texture.EncodeToPng());
        // The signing key is kept, so the rebuilt catalog still verifies against the public key
        // the running client has.
        _content.Build(newKey: false);
        var reload = client.Wait(client.Content.ReloadCatalog());

        // The star's bundle holds the whole built-in group; the shop and the material refer into it.
        Assert.True(reload.Succeeded, reload.Error);
        Assert.Equal(["mat/glow", "panels/shop", "ui/atlas", "ui/icon", "ui/root", "ui/star"], reload.Result!.Order(StringComparer.Ordinal));
        Assert.Equal(_content.Result.Catalog.BuildId, client.Content.Locators.Single().Document.BuildId);
        var star = client.Wait(client.Content.LoadAsset<Sprite>("ui/star"));
        // The held handle goes on giving the old sprite; a new load of the same key gives the
        // replacement.
        Assert.NotSame(heldStar.Result, star.Result);
        Assert.Equal(Repainted, star.Result!.Texture!.GetPixel(2, 2));

        // The old root went (nobody held it); the held old star stays until let go; the unheld script's file did not change.
        Assert.Equal(1, client.Content.UnloadReplacedAssets());
        Assert.Null(client.Content.KeyOf(oldRoot));
        Assert.Equal("ui/star", client.Content.KeyOf(heldStar.Result!));
        // The script has no holder either, but it was not replaced, so this kind of unload must
        // leave it loaded.
        Assert.Equal("scripts/main", client.Content.KeyOf(oldScript));
        heldStar.Release();
        Assert.Equal(1, client.Content.UnloadReplacedAssets());
        Assert.Null(client.Content.KeyOf(heldStar.Result!));
        Assert.Equal(Repainted, star.Result.Texture.GetPixel(2, 2));
    }

    [Fact]
    public void A_reload_with_no_catalog_loaded_fails_and_says_why()
    {
        using var client = new ClientHarness(_content);

        // The fault comes back as a failed operation with an error text, not as an exception.
        var reload = client.Wait(client.Content.ReloadCatalog());

        Assert.Equal(OperationStatus.Failed, reload.Status);
        Assert.Contains("no catalog is loaded", reload.Error, StringComparison.Ordinal);
    }
}
