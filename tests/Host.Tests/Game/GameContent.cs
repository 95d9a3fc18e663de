using ContentBuilder;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>The sample game's content folder, built once per test run into a temporary folder.</summary>
internal static class GameContent
{
    private static readonly Lazy<(BuildResult Result, string Output)> Built = new(Build);

    /// <summary>The repository's content/game folder.</summary>
    public static string SourceFolder { get; } = RepositoryFolder.Combine("content", "game");

    public static string LuaFolder => Path.Combine(SourceFolder, "lua");

    public static BuildResult Result => Built.Value.Result;

    /// <summary>What the content server serves: the catalog and the remote bundles.</summary>
    public static string Output => Built.Value.Output;

    private static (BuildResult, string) Build()
    {
        var root = Path.Combine(Path.GetTempPath(), "game-content", Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteQuietly(root);
        var output = Path.Combine(root, "server");
        var result = new ContentBuild(
            new BuildOptions { ContentPath = SourceFolder, OutputPath = output, StreamingPath = Path.Combine(root, "streaming"), KeyPath = Path.Combine(root, "key.pem"), NewKey = true },
            TextWriter.Null).Run();
        return (result, output);
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
