using ContentBuilder;
using Engine.Content.Catalogs;
using Engine.Services;

namespace App.Content;

/// <summary>
/// Builds the content when its build is missing, older than its sources or signed with another
/// data folder's key, signing the catalog with the development key (made on first use), and gives
/// the key that verifies it.
/// </summary>
public static class ContentPreparation
{
    /// <summary>The catalog public key (PEM), or throws <see cref="BuildException"/> when there is neither content nor a build.</summary>
    public static string Prepare(ContentLayout layout, TextWriter buildLog)
    {
        var keyExists = File.Exists(layout.SigningKeyPath);
        var outputs = new[] { layout.BuiltInCatalog, layout.ServedCatalog };
        if (layout.SourceFolder is null)
        {
            if (!keyExists || outputs.Any(o => !File.Exists(o)))
            {
                throw new BuildException($"No content folder was found (a '{ContentLayout.SourceFolderName}' folder with an addresses manifest, or the 'content-source' setting) and nothing is built in {layout.BuiltInFolder}.");
            }

            var shipped = PublicKey(layout);
            return outputs.All(o => ContentStaleness.IsSignedWith(o, shipped))
                ? shipped
                : throw new BuildException($"The content built in {layout.BuiltInFolder} is signed with another data folder's key, and no content folder was found to build it again (the 'content-source' setting names one).");
        }

        if (keyExists)
        {
            var publicKey = PublicKey(layout);
            if (!ContentStaleness.IsStale(layout.SourceFolder, outputs, publicKey))
            {
                Log.Debug($"content: the build in {layout.BuiltInFolder} is current");
                return publicKey;
            }
        }

        Log.Debug($"content: building {layout.SourceFolder}");
        return Build(layout, buildLog, newKey: !keyExists);
    }

    /// <summary>Builds the content again whatever its state, with the existing signing key (a development run's rebuild after a change).</summary>
    public static string Rebuild(ContentLayout layout, TextWriter buildLog) =>
        Build(layout, buildLog, newKey: !File.Exists(layout.SigningKeyPath));

    private static string Build(ContentLayout layout, TextWriter buildLog, bool newKey)
    {
        var source = layout.SourceFolder ?? throw new BuildException("No content folder is known to build.");
        var result = new ContentBuild(
            new BuildOptions
            {
                ContentPath = source,
                OutputPath = layout.ServedCatalogFolder,
                StreamingPath = layout.BuiltInFolder,
                KeyPath = layout.SigningKeyPath,
                NewKey = newKey,
                CatalogFile = Path.GetFileName(layout.BuiltInCatalog),
            },
            buildLog).Run();
        File.Move(result.CatalogPath, layout.ServedCatalog, overwrite: true);
        File.Move(result.CatalogPath + CatalogSignature.Extension, layout.ServedCatalog + CatalogSignature.Extension, overwrite: true);
        return result.PublicKey;
    }

    private static string PublicKey(ContentLayout layout) => File.ReadAllText(SigningKey.PublicPathOf(layout.SigningKeyPath));
}
