using ContentBuilder;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>The sample game's content folder, built once per test run into a temporary folder.</summary>
internal static class GameContent
{
    /// <summary>content/game alone.</summary>
    public static BuiltContent GameOnly { get; } = new(RepositoryFolder.Combine("content", "game"));

    /// <summary>The repository's content/game folder.</summary>
    public static string SourceFolder => GameOnly.SourceFolder;

    public static string LuaFolder => Path.Combine(SourceFolder, "lua");

    public static BuildResult Result => GameOnly.Result;

    /// <summary>What the content server serves: the catalog and the remote bundles.</summary>
    public static string Output => GameOnly.Output;

    /// <summary>The whole content folder as the application builds it: the boot, the game and the examples gallery.</summary>
    public static BuiltContent Everything { get; } = new(RepositoryFolder.Combine("content"));


}

/// <summary>A content folder built once, on first use, into a temporary folder removed when the run ends.</summary>
internal sealed class BuiltContent(string sourceFolder)
{
    private readonly Lazy<(BuildResult Result, string Output)> _built = new(() => Build(sourceFolder));

    public string SourceFolder => sourceFolder;

    public BuildResult Result => _built.Value.Result;

    /// <summary>What the content server serves: the catalog and the remote bundles.</summary>
    public string Output => _built.Value.Output;

    private static (BuildResult, string) Build(string folder)
    {
        var root = Path.Combine(Path.GetTempPath(), "game-content", Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteQuietly(root);
        var output = Path.Combine(root, "server");
        var result = new ContentBuild(
            new BuildOptions { ContentPath = folder, OutputPath = output, StreamingPath = Path.Combine(root, "streaming"), KeyPath = Path.Combine(root, "key.pem"), NewKey = true },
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
