using System.Runtime.InteropServices;

namespace Threefold.Desktop.Hosting;

/// <summary>
/// The C heap that SkiaSharp, raylib and the software GL driver allocate from. glibc keeps what they free for reuse:
/// a picture decoded once (6 MB at full size) would stay resident for the rest of the run. Large blocks are given
/// their own mapping, returned to the system when freed, threads share two pools instead of one per core, and
/// <see cref="Trim"/> hands back what a scene change freed. Elsewhere (or without glibc) nothing changes.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;
    /// <summary>Blocks from this size up are mapped on their own (glibc's own default, kept fixed instead of growing).</summary>
    private const int LargeBlock = 128 * 1024;

    private static int _tuned;

    /// <summary>Sets the heap's rules once per process, before the window and its driver start allocating; true when they took.</summary>
    public static bool Tune()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _tuned, 1) != 0) return false;
        try
        {
            return mallopt(MmapThreshold, LargeBlock) == 1 & mallopt(ArenaMax, 2) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Returns the heap's free pages to the system; a few milliseconds, so best off the frame's thread.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
