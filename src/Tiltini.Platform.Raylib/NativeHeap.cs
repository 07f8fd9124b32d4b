using System.Runtime.InteropServices;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Keeps the C heap from holding on to the large buffers of decoded pictures. glibc serves a large
/// allocation from its own mapping only up to a threshold that it raises each time such a block is freed;
/// after the first pictures went through, later ones land in the main heap and their pages stay resident
/// long after they were freed. A fixed threshold keeps every large buffer in a mapping of its own, handed
/// back to the system when freed.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = Mallopt(MmapThreshold, 256 * 1024); } // best effort: a refusal leaves the default
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc: nothing to tune
    }

    private static int _trimming;

    /// <summary>
    /// Hands the free pages inside every heap back to the system, off the window's thread (it walks them
    /// all), one trim at a time: the decoders' heaps keep the pages of the pixels they freed otherwise.
    /// </summary>
    public static void TrimSoon()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(Trim.Once, preferLocal: false);
    }

    /// <summary>The one trim work item, queued again and again without a new object each time.</summary>
    private sealed class Trim : IThreadPoolWorkItem
    {
        public static readonly Trim Once = new();

        public void Execute()
        {
            try { _ = MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            finally { Volatile.Write(ref _trimming, 0); }
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
