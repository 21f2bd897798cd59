using System.Runtime.InteropServices;

namespace Nokra.Desktop;

/// <summary>
/// How the C allocator under the graphics and the picture decoder keeps memory (Linux, glibc): large
/// blocks (decoded pictures, texture copies) go straight back to the system when freed, instead of
/// staying in the allocator's pools at their peak for the rest of the run, and the threads share two
/// pools rather than one each. Elsewhere, or with another C library, nothing changes.
/// </summary>
public static class MemoryTuning
{
    private const int M_MMAP_THRESHOLD = -3, M_ARENA_MAX = -8;
    public const int LargeBlockBytes = 256 * 1024;
    public const int Pools = 2;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(M_MMAP_THRESHOLD, LargeBlockBytes);
            mallopt(M_ARENA_MAX, Pools);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc")]
    private static extern int mallopt(int param, int value);
}
