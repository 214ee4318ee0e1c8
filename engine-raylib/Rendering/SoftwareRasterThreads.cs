using System.Globalization;
using System.Runtime.InteropServices;

namespace Wumblet.Engine.Raylib;

/// <summary>
/// The number of rasteriser threads of Mesa's CPU driver (llvmpipe). By default it starts one per core and wakes all
/// of them for every batch of drawing it runs, so on a many-core machine most of its CPU time is threads waking,
/// waiting for one another and binning work they barely share. A few threads draw the same frames for less CPU.
/// The driver reads its setting from the process environment when the GL context is made, so it has to be set
/// natively (libc <c>setenv</c>) before the window opens; a GPU driver ignores it. A value already in the
/// environment (set by whoever started the program) wins.
/// </summary>
public static class SoftwareRasterThreads
{
    /// <summary>The driver's variable.</summary>
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Threads the window asks for when nothing else is set: enough for 60 frames a second of a moving scene.</summary>
    public const int Default = 4;

    /// <summary>The count to ask for: <paramref name="wanted"/> (or <see cref="Default"/>) but never more than the cores.</summary>
    public static int Choose(int? wanted, int cores) => Math.Clamp(wanted ?? Default, 1, Math.Max(1, cores));

    /// <summary>
    /// Sets the driver's thread count in the native environment unless one is set already; returns the count in force
    /// and whether it came from the environment (null when the count is the driver's own, e.g. on Windows).
    /// </summary>
    public static (int Threads, bool FromEnvironment)? Apply(int? wanted = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var existing = Marshal.PtrToStringAnsi(getenv(Variable));
            if (!string.IsNullOrWhiteSpace(existing))
                return int.TryParse(existing.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int given) ? (given, true) : null;
            int n = Choose(wanted, Environment.ProcessorCount);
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
