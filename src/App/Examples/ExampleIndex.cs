using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace App.Examples;

/// <summary>One runnable example: its name on the command line, the script module it starts with, and what it shows.</summary>
public sealed record Example(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("module")] string Module,
    [property: JsonPropertyName("shows")] string Shows);

/// <summary>
/// The examples gallery's index, <c>examples/examples.json</c> in the content folder. The examples
/// are content like the game: the same build, the same boot; an example only names the main module.
/// </summary>
public sealed class ExampleIndex
{
    public const string File = "examples/examples.json";

    /// <summary>The value of --example that prints the gallery instead of running an example.</summary>
    public const string ListCommand = "list";

    private ExampleIndex(IReadOnlyList<Example> examples) => All = examples;

    public IReadOnlyList<Example> All { get; }

    /// <summary>Reads the index of the content folder; throws <see cref="InvalidDataException"/> naming the file when it is missing or malformed.</summary>
    public static ExampleIndex Load(string contentFolder)
    {
        var path = Path.Combine(contentFolder, File);
        Example[]? examples;
        try
        {
            using var stream = System.IO.File.OpenRead(path);
            examples = JsonSerializer.Deserialize<Example[]>(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new InvalidDataException($"{path}: the examples cannot be read: {e.Message}", e);
        }

        if (examples is null || examples.Any(e => string.IsNullOrWhiteSpace(e?.Name) || string.IsNullOrWhiteSpace(e.Module)))
        {
            throw new InvalidDataException($"{path}: every example needs a name and a module.");
        }

        return new ExampleIndex(examples);
    }

    public Example? Find(string name) => All.FirstOrDefault(e => string.Equals(e.Name, name, StringComparison.Ordinal));

    /// <summary>The gallery as --example list prints it: one line per example.</summary>
    public string Listing()
    {
        var width = All.Max(e => e.Name.Length);
        var text = new StringBuilder("Examples (run one with --example NAME):\n");
        foreach (var example in All)
        {
            text.Append("  ").Append(example.Name.PadRight(width + 2)).Append(example.Shows).Append('\n');
        }

        return text.ToString();
    }
}
