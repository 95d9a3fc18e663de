using System.Runtime.InteropServices;

namespace Engine.Content.Cache;

/// <summary>
/// Forces the data of many files to disk at once. On Linux one <c>syncfs</c> of the cache's file
/// system writes every file of a batch (and their metadata) in one go, where a flush per file
/// would wait for the disk once per file; elsewhere, or when the call fails, each file is flushed.
/// </summary>
internal static partial class DataSync
{
    public static void Flush(string folder, IReadOnlyList<string> files)
    {
        if (OperatingSystem.IsLinux() && SyncFileSystemOf(folder))
        {
            return;
        }

        Parallel.ForEach(files, file =>
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
            stream.Flush(flushToDisk: true);
        });
    }

    private static bool SyncFileSystemOf(string folder)
    {
        var fd = Open(folder, 0);
        if (fd < 0)
        {
            return false;
        }

        try
        {
            return SyncFs(fd) == 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "syncfs")]
    private static partial int SyncFs(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
