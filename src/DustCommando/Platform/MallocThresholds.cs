namespace DustCommando.App;

/// <summary>
/// Keeps the software renderer's per-frame buffers in the C heap. Mesa's llvmpipe allocates and frees
/// blocks of a few megabytes every frame; above glibc's default mmap threshold (128 kB) each one is a
/// fresh mmap, page faults on first touch and a munmap. glibc raises the threshold to the size of an
/// mmapped block once one is freed, so one large block allocated and freed before the window opens
/// lifts it (and the trim threshold) for the rest of the run: measured in a mission, about a fifth of
/// the page faults and less kernel time per frame.
/// </summary>
internal static unsafe class MallocThresholds
{
    /// <summary>Just under glibc's 32 MB cap on the raised threshold (a larger block changes nothing).</summary>
    private const nuint Block = 30u << 20;

    public static void Raise()
    {
        if (!OperatingSystem.IsLinux()) return;
        System.Runtime.InteropServices.NativeMemory.Free(System.Runtime.InteropServices.NativeMemory.Alloc(Block));
    }
}
