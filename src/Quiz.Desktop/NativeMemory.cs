using System.Runtime.InteropServices;

namespace Quiz.Desktop;

/// <summary>How the C allocator that raylib and the GL driver use hands memory back.</summary>
internal static class NativeMemory
{
    private const int M_MMAP_THRESHOLD = -3;

    /// <summary>
    /// Blocks of 1 MB and more (pictures, textures, their resized copies) get pages of their own, which go back to
    /// the system when freed. By default glibc raises that threshold after each such block is freed, and the next
    /// pictures then stay in its heap after they are gone: the resident set grew by some 40 MB over menu ↔ game trips.
    /// Not lower: the software GL driver takes and frees blocks of a few hundred KB every frame, and pages of their
    /// own for those made each frame of the menu some 0.1 ms slower.
    /// </summary>
    public const int Threshold = 1024 * 1024;

    /// <summary>Fixes glibc's large-block threshold at <see cref="Threshold"/>, before the window and the pictures.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = mallopt(M_MMAP_THRESHOLD, Threshold); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // The library's full name: "libc" alone is first tried as libc.so, a linker script, which costs a few ms at start.
    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
