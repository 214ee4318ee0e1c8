using System.Globalization;
using System.Runtime.InteropServices;

namespace Wumblet.Engine;

/// <summary>
/// Code and read-only data that only ran while starting (the software GL driver's shader code generator compiles
/// once per shader state, the start-up paths of the program and its libraries) stays resident after it ran, though
/// it is a page of a file that the system can read again. <see cref="Release"/> gives those pages back (Linux's
/// <c>madvise(MADV_PAGEOUT)</c> over the process's read-only file mappings): pages in use come back at once on
/// their next touch, the rest stay out until they are needed. Writable and anonymous memory is never touched, so
/// no data can be lost. Elsewhere it does nothing.
/// </summary>
public static unsafe class ResidentCode
{
    private const string CLibrary = "libc.so.6";
    private const int PageOut = 21; // MADV_PAGEOUT, Linux 5.4 and later

    /// <summary>
    /// Gives back the resident pages of the read-only file mappings whose path <paramref name="which"/> accepts
    /// (all when null). Returns the bytes of the mappings advised (0 where the system has no such call).
    /// </summary>
    public static long Release(Func<string, bool>? which = null)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(CLibrary, out var lib)) return 0;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "madvise", out var f)) return 0;
            var madvise = (delegate* unmanaged<nint, nuint, int, int>)f;
            long advised = 0;
            string[] lines;
            try { lines = File.ReadAllLines("/proc/self/maps"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
            foreach (var line in lines)
            {
                // "start-end perms offset dev inode path"
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6 || parts[1].Length < 4 || parts[1][0] != 'r' || parts[1][1] != '-') continue;
                var path = parts[5].Trim();
                if (!path.StartsWith('/') || path.EndsWith("(deleted)", StringComparison.Ordinal)) continue;
                if (which is not null && !which(path)) continue;
                var range = parts[0].Split('-');
                if (range.Length != 2
                    || !long.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                    || !long.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) continue;
                if (madvise((nint)start, (nuint)(end - start), PageOut) == 0) advised += end - start;
            }
            return advised;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
