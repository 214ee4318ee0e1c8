using System.Runtime.InteropServices;

namespace Wumblet.Engine;

/// <summary>
/// The process's C heap: the allocator of the C library, which the GL driver (under software GL its textures,
/// buffers and compiled shaders), the window library and the audio library use. The C library of Linux (glibc)
/// keeps freed memory for reuse; these calls ask it to hand free pages back. Elsewhere (another C library, another
/// system) they do nothing and return false.
/// </summary>
public static unsafe class NativeHeap
{
    private const string CLibrary = "libc.so.6";
    // glibc's mallopt parameters.
    private const int ArenaMax = -8;

    /// <summary>
    /// Returns the free pages of every arena of the C heap to the system (glibc's <c>malloc_trim(0)</c>): building a
    /// scene frees the driver's temporaries (shader compilation, upload staging), which otherwise stay resident.
    /// True when the C library did so.
    /// </summary>
    public static bool Trim()
    {
        var trim = (delegate* unmanaged<nuint, int>)Export("malloc_trim");
        if (trim == null) return false;
        trim(0);
        return true;
    }

    /// <summary>
    /// Caps the number of arenas the C heap makes for threads (by default up to eight per core; each keeps its own
    /// free memory). Takes effect for threads that allocate for the first time afterwards: call it before the window
    /// and the audio device start theirs. True when the C library took the setting.
    /// </summary>
    public static bool LimitArenas(int arenas)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(arenas, 1);
        var mallopt = (delegate* unmanaged<int, int, int>)Export("mallopt");
        return mallopt != null && mallopt(ArenaMax, arenas) == 1;
    }

    /// <summary>
    /// The C heap's figures (glibc's <c>mallinfo2</c>): bytes in use, free but kept in the arenas, and in blocks
    /// mapped on their own; null where the C library does not tell.
    /// </summary>
    public static (long InUse, long Free, long Mapped)? Usage()
    {
        var info = (delegate* unmanaged<MallInfo2>)Export("mallinfo2");
        if (info == null) return null;
        var m = info();
        return ((long)m.Uordblks, (long)m.Fordblks, (long)m.Hblkhd);
    }

    // glibc's struct mallinfo2: ten size_t fields.
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    private static IntPtr Export(string name)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(CLibrary, out var lib)) return IntPtr.Zero;
        // The C library is loaded for the life of the process; freeing this handle only drops the count taken here.
        try { return NativeLibrary.TryGetExport(lib, name, out var f) ? f : IntPtr.Zero; }
        finally { NativeLibrary.Free(lib); }
    }
}
