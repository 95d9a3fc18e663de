namespace Engine.Content.Cache;

/// <summary>
/// Makes a rename durable: on Unix a rename reaches the disk only once its directory is synced.
/// Windows has no such step (its renames are journaled with the file).
/// </summary>
internal static class DirectorySync
{
    public static void Flush(string directory)
    {
        if (!OperatingSystem.IsWindows())
        {
            UnixFiles.OnDescriptor(directory, UnixFiles.FileSync);
        }
    }
}
