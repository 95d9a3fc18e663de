using System.Runtime.InteropServices;

namespace Engine.Content.Cache;

/// <summary>The few C library calls that make cached files durable on Unix, where .NET offers no equivalent.</summary>
internal static partial class UnixFiles
{
    /// <summary>Opens a path read-only (a folder too), runs the call on its descriptor, closes it; false when it cannot be opened or the call fails.</summary>
    public static bool OnDescriptor(string path, Func<int, int> call)
    {
        var fd = Open(path, 0);
        if (fd < 0)
        {
            return false;
        }

        try
        {
            return call(fd) == 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "fsync")]
    public static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "syncfs")]
    public static partial int SyncFileSystem(int fd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
