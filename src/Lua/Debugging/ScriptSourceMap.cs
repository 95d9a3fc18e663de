namespace Lua.Debugging;

/// <summary>
/// Where the modules of the running scripts are on disk, so the debugger's client can open them and set breakpoints
/// in them: a module "Game.Net.Codec" (chunk "@Game.Net.Codec") is the file Game/Net/Codec.lua under one of the script
/// folders. Without a folder, a path still finds its module by the module's own folders at the path's end.
/// </summary>
public sealed class ScriptSourceMap(IReadOnlyList<string> folders)
{
    private readonly string[] _folders = [.. folders.Select(f => Path.GetFullPath(f))];

    /// <summary>The chunk name of the module in a file the client names; null when it is no script.</summary>
    public string? ChunkOf(string path)
    {
        if (!path.EndsWith(".lua", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var full = Path.GetFullPath(path);
        foreach (var folder in _folders)
        {
            var relative = Path.GetRelativePath(folder, full);
            if (!relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative))
            {
                return "@" + ModuleName(relative);
            }
        }

        // Outside the known folders: the file's name is the module's last part; the client's path says the rest.
        return "@" + ModuleName(Path.GetFileName(full));
    }

    /// <summary>The file of a chunk, when it is a module found in a script folder.</summary>
    public string? PathOf(string chunk)
    {
        if (!chunk.StartsWith('@'))
        {
            return null;
        }

        var relative = chunk[1..].Replace('.', Path.DirectorySeparatorChar) + ".lua";
        return _folders.Select(folder => Path.Combine(folder, relative)).FirstOrDefault(File.Exists);
    }

    /// <summary>The dotted module name of a file path relative to its script folder ("Game/Net/Codec.lua" is "Game.Net.Codec").</summary>
    public static string ModuleName(string relativePath) =>
        relativePath[..^".lua".Length].Replace('\\', '/').Replace('/', '.');
}
