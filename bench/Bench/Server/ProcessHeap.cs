using System.Runtime.InteropServices;

namespace Bench.Server;

/// <summary>
/// What this process holds: live managed objects after a full collection, and the system allocator's
/// bytes in use (native state such as the crypto library's contexts), which the managed heap does not see.
/// </summary>
internal static partial class ProcessHeap
{
    public static (long Managed, long Native) InUse()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        var native = OperatingSystem.IsLinux() ? NativeInUse() : 0;
        return (managed, native);
    }

    private static long NativeInUse()
    {
        var info = mallinfo2();
        return (long)(info.InUseChunks + info.MappedChunks);
    }

    [LibraryImport("libc")]
    private static partial MallocInfo mallinfo2();

    // The glibc layout of struct mallinfo2.
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct MallocInfo
    {
        public readonly nuint Arena;
        public readonly nuint FreeChunkCount;
        public readonly nuint FastBinCount;
        public readonly nuint MappedChunkCount;
        public readonly nuint MappedChunks;
        public readonly nuint Unused;
        public readonly nuint FastBinBytes;
        public readonly nuint InUseChunks;
        public readonly nuint FreeChunks;
        public readonly nuint TopReleasable;
    }
}
