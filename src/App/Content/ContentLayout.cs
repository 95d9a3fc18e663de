using Engine.Content;

namespace App.Content;

/// <summary>
/// Where the content comes from and where its builds go: built-in bundles beside the app, the
/// downloadable ones in the folder the local content server serves, the signing key under the
/// data folder (never in the repository). The built-in catalog has the content system's usual
/// name; the served one is named as the configuration service's content version asks.
/// </summary>
public sealed record ContentLayout(string? SourceFolder, string BuiltInFolder, string ServedCatalogFolder, string ServedCatalogFile, string SigningKeyPath)
{
    public const string SourceFolderName = "content";

    public string BuiltInCatalog => Path.Combine(BuiltInFolder, new ContentSettings().BuiltInCatalogFile);

    public string ServedCatalog => Path.Combine(ServedCatalogFolder, ServedCatalogFile);

    /// <summary>The nearest folder named "content" holding an addresses manifest, from <paramref name="start"/> upwards.</summary>
    public static string? FindSourceFolder(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, SourceFolderName);
            if (File.Exists(Path.Combine(candidate, ContentBuilder.BuildOptions.DefaultManifest)))
            {
                return candidate;
            }
        }

        return null;
    }
}
