/*
 * Converts a catalog between JSON and objects, with one set of serializer options for both
 * directions. Parse rejects malformed JSON, then a wrong version, then an entry whose bundle is
 * not listed. CatalogLoader calls it only after the signature has verified, and turns its
 * InvalidDataException into a refused catalog.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Content.Catalogs;

/// <summary>The catalog file: every entry and every bundle of one build. Its exact bytes are what the signature covers.</summary>
public sealed class CatalogDocument
{
    public const int CurrentVersion = 1;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public int Version { get; set; } = CurrentVersion;

    /// <summary>Tells builds apart; the builder writes a timestamp and the content's hash.</summary>
    public string BuildId { get; set; } = string.Empty;

    public List<CatalogEntry> Entries { get; set; } = [];

    public List<CatalogBundle> Bundles { get; set; } = [];

    public static CatalogDocument Parse(ReadOnlySpan<byte> json)
    {
        CatalogDocument? document;
        try
        {
            document = JsonSerializer.Deserialize<CatalogDocument>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The catalog is not valid JSON: {e.Message}", e);
        }

        // The JSON literal null deserializes to a null document without throwing, so it is caught
        // here and reported as version "missing".
        if (document is null || document.Version != CurrentVersion)
        {
            throw new InvalidDataException($"The catalog's format version is {document?.Version.ToString() ?? "missing"}; this client reads {CurrentVersion}.");
        }

        // Ordinal comparison makes names case-sensitive: an entry naming "UI" does not match a
        // bundle "ui".
        var bundles = document.Bundles.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        var stray = document.Entries.FirstOrDefault(e => !bundles.Contains(e.Bundle));
        if (stray is not null)
        {
            throw new InvalidDataException($"The catalog entry '{stray.Key}' names the unknown bundle '{stray.Bundle}'.");
        }

        return document;
    }

    /// <summary>
    /// Sign exactly the bytes returned here, since even a change in indentation invalidates the
    /// signature.
    /// </summary>
    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, Options);
}
