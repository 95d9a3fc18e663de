namespace Engine.Content.Cache;

/// <summary>
/// Forces the data of many files to disk at once. On Linux one <c>syncfs</c> of the cache's file
/// system writes every file of a batch (and their metadata) in one go, where a flush per file
/// would wait for the disk once per file; elsewhere, or when the call fails, each file is flushed.
/// </summary>
internal static class DataSync
{
    public static void Flush(string folder, IReadOnlyList<string> files)
    {
        if (OperatingSystem.IsLinux() && UnixFiles.OnDescriptor(folder, UnixFiles.SyncFileSystem))
        {
            return;
        }

        Parallel.ForEach(files, file =>
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
            stream.Flush(flushToDisk: true);
        });
    }
}
