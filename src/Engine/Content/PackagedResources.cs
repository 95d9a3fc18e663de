namespace Engine.Content;

/// <summary>
/// Text files packaged with the application, found by name: first as a file in the
/// <c>Resources</c> folder beside the application (the name as a relative path, with or without
/// its extension), then as an embedded resource of a loaded assembly whose name ends with the name
/// (folders written with dots, as the compiler names them).
/// </summary>
public static class PackagedResources
{
    private static readonly string[] Extensions = ["", ".txt", ".json", ".lua", ".tsv", ".bytes"];

    /// <summary>The folder searched first; the application's <c>Resources</c> folder unless changed (tests, tools).</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string? LoadText(string name)
    {
        var bytes = LoadBytes(name);
        return bytes is null ? null : new Assets.TextAsset(name, bytes).Text;
    }

    public static byte[]? LoadBytes(string name)
    {
        foreach (var extension in Extensions)
        {
            var path = Path.Combine(Folder, name + extension);
            if (File.Exists(path))
            {
                return File.ReadAllBytes(path);
            }
        }

        var dotted = name.Replace('/', '.').Replace('\\', '.');
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            var resource = assembly.GetManifestResourceNames().FirstOrDefault(r => Extensions.Any(e => r.EndsWith("." + dotted + e, StringComparison.Ordinal) || r == dotted + e));
            if (resource is not null)
            {
                using var stream = assembly.GetManifestResourceStream(resource)!;
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                return copy.ToArray();
            }
        }

        return null;
    }
}
