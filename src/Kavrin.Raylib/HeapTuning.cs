using System.Runtime.InteropServices;

namespace Kavrin.Raylib;

/// <summary>
/// Keeps the C heap from handing memory back to the system after every frame. The software renderer
/// allocates and frees its vertex and bin buffers each frame; with the C library's defaults the freed top
/// of the heap is returned and the next frame faults every page in again, which took half the main
/// thread's time in a furnished 3D view. Buffers up to 32 MiB stay in the heap and are reused instead.
/// </summary>
internal static partial class HeapTuning
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    public const int KeptBytes = 128 * 1024 * 1024;

    public const int HeapAllocationLimit = 32 * 1024 * 1024;

    /// <summary>Applies the settings; false where the C library has no such call (not glibc).</summary>
    public static bool Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return mallopt(TrimThreshold, KeptBytes) == 1 & mallopt(MmapThreshold, HeapAllocationLimit) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
