namespace Host.ScriptComponents;

/// <summary>
/// Paths that scripts give, kept inside one folder: a relative path is taken from the folder, and
/// a path that leads out of it (through ".." or as an absolute path elsewhere) is refused.
/// </summary>
internal static class ContainedPath
{
    public static string Resolve(string folder, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(path, root);
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new UnauthorizedAccessException($"'{path}' lies outside '{root}'.");
        }

        return full;
    }
}
