/*
 * Walks up from the folder of the running test assembly to the nearest one holding Game.slnx, on
 * first use, and builds paths from it.
 */
namespace TestSupport;

/// <summary>The repository the tests were built from: the folder holding Game.slnx above the test assembly.</summary>
public static class RepositoryFolder
{
    /// <summary>
    /// Lazy keeps an exception from Find too, so later uses throw it again without searching.
    /// </summary>
    private static readonly Lazy<string> Found = new(Find);

    public static string Root => Found.Value;

    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Game.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("The tests run outside the repository: no Game.slnx above " + AppContext.BaseDirectory);
    }
}
