using System.Runtime.InteropServices;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// Keeps the C heap's freed memory for reuse. Software GL builds each frame's working lists afresh and
/// frees them; by default the C library hands that memory back to the system at once, and every frame
/// then takes hundreds of page faults to get it again (over a millisecond of the drawing thread's frame).
/// </summary>
static partial class HeapTuning
{
    const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;

    /// <summary>Whether the C library took the settings (false where it has no such tuning).</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // Blocks up to 32 MB (the most it allows) come from the heap, which keeps up to 512 MB free and
            // grows 64 MB at a time.
            return mallopt(MmapThreshold, 32 << 20) == 1
                & mallopt(TrimThreshold, 512 << 20) == 1
                & mallopt(TopPad, 64 << 20) == 1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
