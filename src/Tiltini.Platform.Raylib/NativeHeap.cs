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
    // The C heap is the process's, so is its one trimming thread (a pool thread would be made anew, with
    // new objects, whenever the pool had let its idle threads go).
    private static readonly AutoResetEvent Wake = new(false);
    private static Thread? _trimmer;

    /// <summary>
    /// Hands the free pages inside every heap back to the system, off the window's thread (it walks them
    /// all), one trim at a time: the decoders' heaps keep the pages of the pixels they freed otherwise.
    /// </summary>
    public static void TrimSoon()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _trimming, 1) == 1) return;
        if (Volatile.Read(ref _trimmer) is null)
            lock (Wake)
                if (_trimmer is null)
                {
                    var t = new Thread(Trim) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Heap trimmer" };
                    t.Start();
                    Volatile.Write(ref _trimmer, t);
                }
        Wake.Set();
    }

    private static void Trim()
    {
        bool available = true;
        while (true)
        {
            Wake.WaitOne();
            try { if (available) _ = MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
            finally { Volatile.Write(ref _trimming, 0); }
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
