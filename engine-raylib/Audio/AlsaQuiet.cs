using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Wumblet.Engine.Raylib.Audio;

/// <summary>
/// Keeps the sound system's own complaints out of the terminal: with no sound card the ALSA library prints some
/// thirty lines while the audio device is looked for. The app says in one line of its own that it runs without sound.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static int s_installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) != 0) return;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // ALSA calls the handler as a variadic function; the fixed arguments come first and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
