using System.Globalization;
using System.Runtime.InteropServices;

namespace Wumblet.Engine.Raylib;

/// <summary>
/// The number of rasteriser threads of Mesa's CPU driver (llvmpipe), which by default starts one per core. The driver
/// reads its setting from the process environment when the GL context is made, so it has to be set natively (libc
/// <c>setenv</c>) before the window opens (.NET's own environment does not reach native code on Linux); a GPU driver
/// ignores it. A value already in the environment (set by whoever started the program) wins. Measured on the hub
/// (docs/PERFORMANCE.md): four threads cost about a sixth less CPU a frame at rest than fifteen, but a frame drawn
/// whole took up to five times as long, so the window leaves the driver's own count unless asked for one.
/// </summary>
public static class SoftwareRasterThreads
{
    /// <summary>The driver's variable.</summary>
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The count to ask for: <paramref name="wanted"/>, never more than the cores.</summary>
    public static int Choose(int wanted, int cores) => Math.Clamp(wanted, 1, Math.Max(1, cores));

    /// <summary>
    /// Sets the driver's thread count to <paramref name="wanted"/> in the native environment unless one is set already;
    /// returns the count in force and whether it came from the environment (null when it is the driver's own).
    /// </summary>
    public static (int Threads, bool FromEnvironment)? Apply(int? wanted)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var existing = Marshal.PtrToStringAnsi(getenv(Variable));
            if (!string.IsNullOrWhiteSpace(existing))
                return int.TryParse(existing.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int given) ? (given, true) : null;
            if (wanted is not int w) return null;
            int n = Choose(w, Environment.ProcessorCount);
            if (setenv(Variable, n.ToString(CultureInfo.InvariantCulture), 0) != 0) return null;
            return (n, false);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const string LibC = "libc.so.6";

    [DllImport(LibC, CharSet = CharSet.Ansi)] private static extern IntPtr getenv(string name);
    [DllImport(LibC, CharSet = CharSet.Ansi)] private static extern int setenv(string name, string value, int overwrite);
}
