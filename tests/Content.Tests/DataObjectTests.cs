/*
 * Checks how the JSON of an object asset becomes a typed DataObject and which inputs are refused
 * with an explaining message. References are looked up in a small in-memory table, so no build or
 * content system takes part. The JSON names the nested types by their reflection names, with a
 * plus sign, and their fields by exact spelling, so renaming any of these means changing the
 * strings too.
 */
using System.Text;
using Engine.Content.Assets;
using Engine.Content.Formats;
using Engine.Content.Loading;
using Engine.Content.Serialization;

namespace Content.Tests;

public sealed class DataObjectTests
{
    [Fact]
    public void ObjectAssetBecomesTheNamedTypeWithItsFieldsAndReferences()
    {
        var text = new TextAsset("main", Encoding.UTF8.GetBytes("return 1"));
        var json = """{"type": "Content.Tests.DataObjectTests+Playlist", "fields": {"title": "night", "tracks": [{"name": "a", "script": {"$asset": "lua/main"}}]}}""";
        var asset = DataObjectJson.Read(Encoding.UTF8.GetBytes(json), "night", Assets(("lua/main", text)), TypeRegistry.Find);

        var playlist = Assert.IsType<Playlist>(asset);
        // Name matches the name passed to Read, while title comes from the JSON fields; both
        // happen to be "night".
        Assert.Equal(("night", "night"), (playlist.Name, playlist.title));
        // The reference must be the very object in the table, not a copy of it.
        Assert.Same(text, Assert.Single(playlist.tracks).script);
    }

    [Theory]
    [InlineData("""{"fields": {}}""", "needs \"type\"")]
    [InlineData("""{"type": "No.Such.Type"}""", "'No.Such.Type', which this build does not have")]
    [InlineData("""{"type": "System.Text.StringBuilder"}""", "no data object type")]
    [InlineData("""{"type": "Content.Tests.DataObjectTests+Playlist", "fields": []}""", "must be an object")]
    [InlineData("""{"type": "Content.Tests.DataObjectTests+Playlist", "fields": {"tracks": 3}}""", "'list' (Content.Tests.DataObjectTests+Playlist)")]
    public void ObjectAssetsThatCannotBeMadeAreRefusedByName(string json, string expected)
    {
        // The cases move from a missing type, through an unknown one and one that exists but is no
        // DataObject, to fields of the wrong shape. In the last, 3 stands where an array belongs,
        // and the message names both asset and type.
        var error = Assert.Throws<InvalidDataException>(() => DataObjectJson.Read(Encoding.UTF8.GetBytes(json), "list", Assets(), TypeRegistry.Find));
        Assert.Contains(expected, error.Message);
    }

    private static ReferencedAssets Assets(params (string Key, object Asset)[] assets) =>
        new("test", assets.ToDictionary(a => a.Key, a => a.Asset));

    public sealed class Playlist : DataObject
    {
        public string title = string.Empty;
        public Track[] tracks = [];
    }

    [Serializable]
    public sealed class Track
    {
        public string name = string.Empty;
        public TextAsset? script;
    }
}
