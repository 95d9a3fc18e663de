/*
 * Reads the example index into name and module pairs once, then hands them to xUnit as theory
 * rows, so an entry added to the JSON array becomes a test case of its own.
 */
using System.Text.Json;
using TestSupport;

namespace Host.Tests.Examples;

/// <summary>The examples of the gallery's index (content/examples/examples.json): name and main module.</summary>
internal static class Gallery
{
    public static IReadOnlyList<(string Name, string Module)> All { get; } = Read();

    public static TheoryData<string, string> Examples()
    {
        var data = new TheoryData<string, string>();
        foreach (var (name, module) in All)
        {
            data.Add(name, module);
        }

        return data;
    }

    private static List<(string, string)> Read()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(RepositoryFolder.Combine("content", "examples", "examples.json")));
        // The spread copies the strings out before the document is disposed; a lazy query returned
        // from here would read a closed document.
        return [.. document.RootElement.EnumerateArray().Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("module").GetString()!))];
    }
}
