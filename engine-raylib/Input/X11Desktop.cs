using System.Runtime.InteropServices;

namespace Wumblet.Engine.Raylib.Input;

/// <summary>Facts of the X desktop the window library does not give: the work area (the screen less panels and docks).</summary>
internal static unsafe class X11Desktop
{
    /// <summary>The work area of the first desktop as the window manager publishes it, or null (no manager).</summary>
    public static (int X, int Y, int Width, int Height)? WorkArea(IntPtr display)
    {
        try
        {
            nuint atom;
            fixed (byte* name = "_NET_WORKAREA\0"u8) atom = XInternAtom(display, name, 1);
            if (atom == 0) return null;
            nuint type; int format; nuint items, after; byte* data = null;
            int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, 6 /* CARDINAL */,
                &type, &format, &items, &after, &data);
            try
            {
                if (status != 0 || data == null || format != 32 || items < 4) return null;
                var v = (nint*)data; // format 32 comes as C longs
                return ((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
            }
            finally { if (data != null) XFree(data); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, byte* name, int onlyIfExists);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        int delete, nuint reqType, nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);
}
