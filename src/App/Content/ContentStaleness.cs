namespace App.Content;

/// <summary>Whether built content must be built again: an output is missing, or a source file changed after the oldest output.</summary>
public static class ContentStaleness
{
    public static bool IsStale(string sourceFolder, IEnumerable<string> outputs)
    {
        var built = outputs.Select(o => new FileInfo(o)).ToList();
        if (built.Count == 0 || built.Any(o => !o.Exists))
        {
            return true;
        }

        var oldestOutput = built.Min(o => o.LastWriteTimeUtc);
        return new DirectoryInfo(sourceFolder)
            .EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .Any(f => f.LastWriteTimeUtc > oldestOutput);
    }
}
