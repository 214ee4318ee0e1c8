using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wumblet.Engine.Audio;

namespace Wumblet.Engine.Raylib.Audio;

/// <summary>
/// Sends the engine mixer's frames to the sound card through one raylib audio stream (48 kHz, float, stereo)
/// that pulls from the mixer on raylib's audio thread. Opening and closing happen on the window thread.
/// Without an audio device the app runs silently: the clock then follows the frame clock (logged once).
/// Install with <c>AudioSystem.Install(runtime, new RaylibAudioOutput())</c> after the window exists. The device
/// itself opens at the end of the second frame, once the first one is on the screen (probing the sound system
/// takes tens of milliseconds); until then nothing is mixed and the audio clock stands still.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioDevice
{
    private static AudioSystem? s_pullFrom;
    private static bool s_loggedNoDevice;

    private AudioStream _stream;
    private bool _open;
    private VirtualAudioDevice? _silent;
    private AudioSystem? _pending;
    private int _ticks;

    /// <summary>Frame ends before the device opens (the first frame is presented after its own end).</summary>
    public const int OpenAfterTicks = 1;

    /// <param name="bufferFrames">Frames of each raylib stream buffer (latency).</param>
    public RaylibAudioOutput(int bufferFrames = 1024) { BufferFrames = Math.Clamp(bufferFrames, 256, 8192); }

    public string Name => _open ? "raylib" : "raylib (silent)";
    public int BufferFrames { get; }
    public bool HasDevice => _open;

    public void Open(AudioSystem system, EngineRuntime runtime)
    {
        if (s_pullFrom is not null || s_pending) throw new InvalidOperationException("Only one raylib audio output can be open.");
        _pending = system;
        s_pending = true;
    }

    private static bool s_pending;

    private void OpenDevice(AudioSystem system, EngineRuntime runtime)
    {
        _pending = null;
        s_pending = false;
        // The sound system's and the audio library's own lines about a missing device stay out of the terminal.
        AlsaQuiet.Install();
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            if (!s_loggedNoDevice) Log.Warning("RaylibAudioOutput::Open - no audio device; the app runs without sound");
            s_loggedNoDevice = true;
            _silent = new VirtualAudioDevice(followFrameClock: true, record: false);
            _silent.Open(system, runtime);
            return;
        }
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib_cs.Raylib.LoadAudioStream((uint)system.SampleRate, 32, 2);
        s_pullFrom = system;
        Raylib_cs.Raylib.SetAudioStreamCallback(_stream, &Pull);
        Raylib_cs.Raylib.PlayAudioStream(_stream);
        _open = true;
        Log.Info($"RaylibAudioOutput::Open - sound on ({system.SampleRate} Hz stereo, {BufferFrames}-frame buffers)");
    }

    public void Tick(EngineRuntime runtime)
    {
        if (_pending is { } system && ++_ticks > OpenAfterTicks) OpenDevice(system, runtime);
        _silent?.Tick(runtime);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Pull(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var sys = s_pullFrom;
            if (sys is null) span.Clear();
            else sys.Render(span);
        }
        catch (Exception e)
        {
            span.Clear();
            Log.Exception(e);
        }
    }

    public void Dispose()
    {
        if (_pending is not null)
        {
            _pending = null;
            s_pending = false;
        }
        if (_open)
        {
            Raylib_cs.Raylib.StopAudioStream(_stream);
            s_pullFrom = null;
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            Raylib_cs.Raylib.CloseAudioDevice();
            _open = false;
        }
        else if (_silent is not null)
        {
            _silent.Dispose();
            _silent = null;
            if (Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.CloseAudioDevice();
        }
    }
}
