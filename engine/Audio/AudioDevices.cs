namespace Wumblet.Engine.Audio;

/// <summary>Where the mixed frames go: a sound card backend, or the virtual device of tests and silent runs.</summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Called once on the main thread when the audio system is installed; a device that pulls frames starts here.</summary>
    void Open(AudioSystem system, EngineRuntime runtime);

    /// <summary>Called on the main thread at the end of every frame.</summary>
    void Tick(EngineRuntime runtime);
}

/// <summary>
/// A device with no sound card: at the end of each frame it mixes as many frames as the frame clock advanced
/// (unscaled time × rate), so <see cref="AudioSystem.DspTime"/> follows simulated time exactly. It records each voice
/// that starts and can keep the mixed output; tests can also render buffers themselves (<see cref="Render"/>).
/// </summary>
public sealed class VirtualAudioDevice : IAudioDevice
{
    private const int MaxRecords = 4096;
    private readonly List<VoiceStartInfo> _started = new();
    private readonly float[] _block = new float[1024 * 2];
    private float[] _captured = Array.Empty<float>();
    private int _capturedLength;
    private AudioSystem? _system;
    private double _baseTime = double.NaN;
    private long _baseSample;

    /// <param name="followFrameClock">When true the device mixes at the end of each frame up to the frame clock; when false only <see cref="Render"/> advances audio.</param>
    /// <param name="record">Keep a list of the voices that started (the last 4,096).</param>
    /// <param name="captureOutput">Keep every mixed frame (tests; grows without bound).</param>
    public VirtualAudioDevice(bool followFrameClock = true, bool record = true, bool captureOutput = false)
    {
        FollowFrameClock = followFrameClock;
        RecordVoices = record;
        CaptureOutput = captureOutput;
    }

    public string Name => "virtual";
    public bool FollowFrameClock { get; set; }
    public bool RecordVoices { get; set; }
    public bool CaptureOutput { get; set; }
    public AudioSystem? System => _system;

    /// <summary>Voices that started, in order (main thread when the device mixes on the main thread).</summary>
    public IReadOnlyList<VoiceStartInfo> StartedVoices { get { lock (_started) return _started.ToArray(); } }

    /// <summary>Frames kept while <see cref="CaptureOutput"/> was on.</summary>
    public int CapturedFrames => _capturedLength / 2;

    /// <summary>A copy of the kept interleaved stereo output.</summary>
    public float[] CapturedOutput => _captured.AsSpan(0, _capturedLength).ToArray();

    public void ClearRecords()
    {
        lock (_started) _started.Clear();
        _capturedLength = 0;
    }

    public void Open(AudioSystem system, EngineRuntime runtime)
    {
        _system = system;
        system.VoiceStarted += OnVoiceStarted;
    }

    /// <summary>Attaches to a system without an engine (benchmarks, mixer tests).</summary>
    public void Open(AudioSystem system)
    {
        _system = system;
        system.VoiceStarted += OnVoiceStarted;
    }

    private void OnVoiceStarted(VoiceStartInfo info)
    {
        if (!RecordVoices) return;
        lock (_started)
        {
            if (_started.Count >= MaxRecords) _started.RemoveRange(0, MaxRecords / 2);
            _started.Add(info);
        }
    }

    public void Tick(EngineRuntime runtime)
    {
        var sys = _system;
        if (sys is null || !FollowFrameClock) return;
        double now = runtime.Time.UnscaledTimeAsDouble;
        if (double.IsNaN(_baseTime))
        {
            _baseTime = now;
            _baseSample = sys.SamplesMixed;
            return;
        }
        long target = _baseSample + (long)Math.Floor((now - _baseTime) * sys.SampleRate + 1e-6);
        long need = target - sys.SamplesMixed;
        // A stall longer than a second is not caught up (as a real device would drop it).
        if (need > sys.SampleRate) { _baseSample += need - sys.SampleRate; need = sys.SampleRate; }
        Mix(sys, need);
    }

    /// <summary>Mixes <paramref name="frames"/> frames now and returns them (interleaved stereo).</summary>
    public float[] Render(int frames)
    {
        var sys = _system ?? throw new InvalidOperationException("The device is not open.");
        var buf = new float[frames * 2];
        sys.Render(buf);
        Keep(buf);
        return buf;
    }

    /// <summary>Mixes into a buffer of your own.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        var sys = _system ?? throw new InvalidOperationException("The device is not open.");
        sys.Render(interleavedStereo);
        Keep(interleavedStereo);
    }

    /// <summary>Mixes the frames of this many seconds.</summary>
    public void Advance(double seconds)
    {
        var sys = _system ?? throw new InvalidOperationException("The device is not open.");
        Mix(sys, (long)Math.Round(seconds * sys.SampleRate));
    }

    private void Mix(AudioSystem sys, long need)
    {
        while (need > 0)
        {
            int n = (int)Math.Min(need, _block.Length / 2);
            var span = _block.AsSpan(0, n * 2);
            sys.Render(span);
            Keep(span);
            need -= n;
        }
    }

    private void Keep(ReadOnlySpan<float> s)
    {
        if (!CaptureOutput) return;
        if (_capturedLength + s.Length > _captured.Length)
            Array.Resize(ref _captured, Math.Max(_capturedLength + s.Length, Math.Max(48_000 * 2, _captured.Length * 2)));
        s.CopyTo(_captured.AsSpan(_capturedLength));
        _capturedLength += s.Length;
    }

    public void Dispose()
    {
        if (_system is { } s) s.VoiceStarted -= OnVoiceStarted;
        _system = null;
    }
}
