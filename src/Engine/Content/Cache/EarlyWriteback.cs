using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Content.Cache;

/// <summary>
/// Starts writing a file's pages to disk while the download goes on, so the flush before install
/// finds little left to do. Linux only (sync_file_range); elsewhere the final flush does it all.
/// </summary>
internal static partial class EarlyWriteback
{
    private const int WriteFlag = 2; // SYNC_FILE_RANGE_WRITE: start writeback, do not wait for it.

    public static void Start(SafeFileHandle file, long offset, long length)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        _ = SyncFileRange(file, offset, length, WriteFlag);
    }

    [LibraryImport("libc", EntryPoint = "sync_file_range")]
    private static partial int SyncFileRange(SafeFileHandle fd, long offset, long nbytes, uint flags);
}
