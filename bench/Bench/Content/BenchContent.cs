/*
 * Gives a benchmark a throwaway folder tree: asset files go into the source folder, a manifest
 * saved beside them drives the builder, and the results land in the output folder. Asset files
 * must be written before the build whose manifest names them. Disposing deletes the whole tree,
 * key file included.
 */
using System.Text.Json;
using ContentBuilder;

namespace Bench.Content;

/// <summary>A scratch content folder built with the real builder for a content benchmark.</summary>
internal sealed class BenchContent : IDisposable
{
    public BenchContent(string name, string? parent = null)
    {
        // Eight hex digits of a new GUID keep runs that share a name apart.
        Root = Path.Combine(parent ?? Path.GetTempPath(), "bench-content", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Source = Path.Combine(Root, "source");
        Output = Path.Combine(Root, "server");
        Directory.CreateDirectory(Source);
    }

    public string Root { get; }

    public string Source { get; }

    public string Output { get; }

    public void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public BuildResult Build(object manifest)
    {
        // Declared as object, the manifest is serialized by its runtime type, so callers can pass
        // anonymous objects.
        File.WriteAllText(Path.Combine(Source, BuildOptions.DefaultManifest), JsonSerializer.Serialize(manifest));
        var options = new BuildOptions { ContentPath = Source, OutputPath = Output, KeyPath = Path.Combine(Root, "key.pem"), NewKey = true };
        return new ContentBuild(options, TextWriter.Null).Run();
    }

    /// <summary>
    /// Builds <paramref name="count"/> random (incompressible) blobs of one size, a bundle each, in
    /// the group <paramref name="group"/>, which is also their label.
    /// </summary>
    public BuildResult BuildBlobs(string group, int count, int bytes, int seed)
    {
        var random = new Random(seed);
        // One buffer serves each blob in turn, as its bytes are on file before the next refill.
        var blob = new byte[bytes];
        var assets = new List<object>();
        for (var i = 0; i < count; i++)
        {
            random.NextBytes(blob);
            // Spreads files over at most 100 subfolders: group "big" with i = 205 gives
            // big/05/big205.bin.
            var file = $"{group}/{i % 100:D2}/{group}{i}.bin";
            Write(file, blob);
            assets.Add(new { key = $"{group}/{group}{i}", file, type = "text", group, labels = new[] { group } });
        }

        return Build(new { groups = new[] { new { name = group, packing = "separately", compress = false } }, assets });
    }

    public void Dispose()
    {
        // A missing or busy folder raises IOException and is ignored; UnauthorizedAccessException
        // still reaches the caller.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
