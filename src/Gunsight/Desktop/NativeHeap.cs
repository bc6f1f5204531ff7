using System.Runtime.InteropServices;

namespace Gunsight.Desktop;

/// <summary>
/// How the C library's heap gives memory back. The software rasteriser allocates its binning
/// memory for every frame and frees it after the frame; with the C library's defaults the freed top
/// of the heap goes back to the kernel each time and the next frame faults every page of it in
/// again, on the thread that draws. A process that had not happened to raise the library's own
/// threshold early (the benchmark's reference) drew its frames 1.5–1.6× slower for it.
/// </summary>
internal static unsafe class NativeHeap
{
    // mallopt's parameter in the GNU C library.
    private const int TrimThreshold = -1;

    /// <summary>Freed memory at the heap's top up to this size stays with the process.</summary>
    internal const int KeptBytes = 64 << 20;

    /// <summary>
    /// Keeps freed memory for reuse instead of handing it back on every frame. Does nothing where the
    /// C library has no such setting (not Linux, or not the GNU C library). Returns whether it took.
    /// </summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var address)) return false;
        var mallopt = (delegate* unmanaged<int, int, int>)address;
        return mallopt(TrimThreshold, KeptBytes) == 1;
    }
}
