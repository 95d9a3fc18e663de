/*
 * Runs ContentPreparation.Prepare on real files in a temporary folder and checks when it builds,
 * when it keeps a build and when it refuses. The constructor gives each test its own layout of
 * sources, built-in folder, served catalogs and signing key. Most tests call Prepare once for a
 * baseline, change one thing, such as a time stamp, an output file or a path of the layout record,
 * and then look at the outcome. Verifies ties the catalogs on disk to the public key that Prepare
 * returned.
 */
using App.Content;
using App.Tests.Support;
using ContentBuilder;
using Engine.Content.Catalogs;
using TestSupport;

namespace App.Tests.Content;

public sealed class ContentPreparationTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    private readonly ContentLayout _layout;

    public ContentPreparationTests()
    {
        // The outputs and the key lie in the test's own folder and do not exist yet, so the first
        // Prepare has to make both the build and the key.
        _layout = new ContentLayout(TestContent.Write(_folder), _folder.Combine("built-in"), _folder.Combine("served", "catalogs"), "1.json", _folder.Combine("data", "key.pem"));
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AMissingBuildIsBuiltAndSignedWithANewDevelopmentKey()
    {
        var publicKey = ContentPreparation.Prepare(_layout, TextWriter.Null);

        Assert.True(File.Exists(_layout.SigningKeyPath));
        var catalog = File.ReadAllBytes(_layout.ServedCatalog);
        Assert.Equal(catalog, File.ReadAllBytes(_layout.BuiltInCatalog));
        Assert.True(Verifies(_layout.ServedCatalog, publicKey));
        var document = CatalogDocument.Parse(catalog);
        // The two outputs differ in their bundles, not in the catalog: a built-in bundle's file is
        // expected in the built-in folder and any other beside the served catalog.
        Assert.Contains(document.Bundles, b => b.BuiltIn && File.Exists(Path.Combine(_layout.BuiltInFolder, b.File)));
        Assert.Contains(document.Bundles, b => !b.BuiltIn && File.Exists(Path.Combine(_layout.ServedCatalogFolder, b.File)));
    }

    [Fact]
    public void ACurrentBuildIsKeptAndItsKeyGiven()
    {
        var first = ContentPreparation.Prepare(_layout, TextWriter.Null);
        var builtAt = File.GetLastWriteTimeUtc(_layout.BuiltInCatalog);

        var second = ContentPreparation.Prepare(_layout, TextWriter.Null);

        // An unchanged write time shows that the second call wrote no new catalog, and both
        // returned keys have to verify the one build.
        Assert.Equal(builtAt, File.GetLastWriteTimeUtc(_layout.BuiltInCatalog));
        Assert.True(Verifies(_layout.BuiltInCatalog, first));
        Assert.True(Verifies(_layout.BuiltInCatalog, second));
    }

    [Theory]
    [InlineData("scripts/hello.lua")]
    [InlineData("addresses.json")]
    public void ASourceChangedAfterTheBuildIsBuiltAgainWithTheSameKey(string changed)
    {
        ContentPreparation.Prepare(_layout, TextWriter.Null);
        var key = File.ReadAllText(_layout.SigningKeyPath);
        var builtAt = File.GetLastWriteTimeUtc(_layout.BuiltInCatalog);
        // Setting the source five seconds ahead of the catalog makes it newer without waiting, and
        // by more than coarse file times could hide.
        File.SetLastWriteTimeUtc(Path.Combine(_layout.SourceFolder!, changed), builtAt.AddSeconds(5));

        ContentPreparation.Prepare(_layout, TextWriter.Null);

        Assert.True(File.GetLastWriteTimeUtc(_layout.BuiltInCatalog) > builtAt);
        Assert.Equal(key, File.ReadAllText(_layout.SigningKeyPath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMissingOutputCountsAsStale(bool builtIn)
    {
        var key = ContentPreparation.Prepare(_layout, TextWriter.Null);
        // The build has to count as current first, so that the result after the deletion can come
        // only from the missing file.
        Assert.False(ContentStaleness.IsStale(_layout.SourceFolder!, [_layout.BuiltInCatalog, _layout.ServedCatalog], key));
        File.Delete(builtIn ? _layout.BuiltInCatalog : _layout.ServedCatalog);

        Assert.True(ContentStaleness.IsStale(_layout.SourceFolder!, [_layout.BuiltInCatalog, _layout.ServedCatalog], key));
    }

    [Fact]
    public void WithoutSourcesABuildIsUsedAsItIsAndWithoutOneNothingStarts()
    {
        var built = ContentPreparation.Prepare(_layout, TextWriter.Null);
        var noSources = _layout with { SourceFolder = null };

        // With no sources there is nothing to build from, so Prepare hands back the text of the
        // public key file that belongs to the signing key.
        Assert.Equal(File.ReadAllText(SigningKey.PublicPathOf(_layout.SigningKeyPath)), ContentPreparation.Prepare(noSources, TextWriter.Null));
        Assert.True(Verifies(_layout.BuiltInCatalog, built));

        var empty = noSources with { BuiltInFolder = _folder.Combine("nothing") };
        var error = Assert.Throws<BuildException>(() => ContentPreparation.Prepare(empty, TextWriter.Null));
        Assert.Contains("No content folder was found", error.Message, StringComparison.Ordinal);

        // Another data folder built the shared built-in folder last, and nothing can build it again.
        ContentPreparation.Prepare(_layout with { ServedCatalogFolder = _folder.Combine("other", "catalogs"), SigningKeyPath = _folder.Combine("other", "key.pem") }, TextWriter.Null);
        // The layout still names the first key, while the built-in catalog now carries the other
        // key's signature.
        error = Assert.Throws<BuildException>(() => ContentPreparation.Prepare(noSources, TextWriter.Null));
        Assert.Contains("signed with another data folder's key", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSourceFolderIsFoundFromBelow()
    {
        var deep = Directory.CreateDirectory(_folder.Combine("a", "b", "c")).FullName;

        Assert.Equal(_layout.SourceFolder, ContentLayout.FindSourceFolder(deep));
        // Holds only while neither the system's temporary folder nor a folder above it contains a
        // content folder.
        Assert.Null(ContentLayout.FindSourceFolder(Path.GetTempPath()));
    }

    /// <summary>
    /// The signature is expected beside the catalog, under the catalog's full file name with the
    /// signature extension appended.
    /// </summary>
    private static bool Verifies(string catalogPath, string publicKey) =>
        CatalogSignature.Verify(File.ReadAllBytes(catalogPath), File.ReadAllBytes(catalogPath + CatalogSignature.Extension), publicKey);
}
