using System.Reflection;
using System.Runtime.InteropServices;

namespace Wumblet.Engine.Raylib;

/// <summary>The few OpenGL entry points rlgl does not wrap (32-bit index draws, read-back, depth-only clears, a vertex-less draw, framebuffer copies).</summary>
internal static unsafe class GL
{
    private const string Lib = "wumblet-gl";

    public const uint TRIANGLES = 0x0004;
    public const uint UNSIGNED_INT = 0x1405;
    public const uint UNSIGNED_BYTE = 0x1401;
    public const uint RGBA = 0x1908;
    public const uint DEPTH_BUFFER_BIT = 0x0100;
    public const uint COLOR_BUFFER_BIT = 0x4000;
    public const uint PACK_ALIGNMENT = 0x0D05;
    public const uint LEQUAL = 0x0203;
    public const uint LESS = 0x0201;
    public const uint ALWAYS = 0x0207;
    public const uint RENDERER = 0x1F01;
    public const uint READ_FRAMEBUFFER = 0x8CA8;
    public const uint DRAW_FRAMEBUFFER = 0x8CA9;
    public const uint NEAREST = 0x2600;

    static GL() => NativeLibrary.SetDllImportResolver(typeof(GL).Assembly, Resolve);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Lib) return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var c in candidates)
            if (NativeLibrary.TryLoad(c, out var h)) return h;
        return IntPtr.Zero;
    }

    /// <summary>Loads the library now (so a missing one shows at start-up, not mid-frame).</summary>
    public static void Touch() => glGetError();

    [DllImport(Lib)] public static extern uint glGetError();
    [DllImport(Lib)] public static extern IntPtr glGetString(uint name);

    /// <summary>The renderer string of the current context ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name…).</summary>
    public static string Renderer => Marshal.PtrToStringAnsi(glGetString(RENDERER)) ?? "";

    /// <summary>True for Mesa's CPU rasterisers, where every pixel and every sample is drawn on the CPU.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
    [DllImport(Lib)] public static extern void glClear(uint mask);
    [DllImport(Lib)] public static extern void glDepthFunc(uint func);
    [DllImport(Lib)] public static extern void glPixelStorei(uint pname, int param);
    [DllImport(Lib)] public static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* data);
    [DllImport(Lib)] public static extern void glDrawElements(uint mode, int count, uint type, IntPtr indices);
    [DllImport(Lib)] public static extern void glDrawArrays(uint mode, int first, int count);
    [DllImport(Lib)] public static extern void glBindFramebuffer(uint target, uint framebuffer);
    [DllImport(Lib)] public static extern void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);
}
