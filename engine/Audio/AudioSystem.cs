namespace Wumblet.Engine.Audio;

/// <summary>What a voice reads from its owner every mixing block (an audio source, a video's sound).</summary>
internal interface IVoiceSettings
{
    /// <summary>Volume with mute applied (0 when muted).</summary>
    float VoiceVolume { get; }
    float VoicePitch { get; }
    float VoicePan { get; }
    bool VoiceLoop { get; }
    AudioMixerGroup? VoiceGroup { get; }
    bool VoiceIgnoresListenerPause { get; }
    bool VoiceIgnoresListenerVolume { get; }
    /// <summary>0 is the most important, 256 the least.</summary>
    int VoicePriority { get; }
}

/// <summary>Interleaved stereo frames at the output rate, pulled by the mixer (a video's sound track).</summary>
internal interface IAudioStreamReader
{
    /// <summary>Fills up to <paramref name="stereo"/>.Length / 2 frames; returns the frames written (fewer on underrun). Called on the mixing thread.</summary>
    int Read(Span<float> stereo);
    /// <summary>True when no more frames will come.</summary>
    bool Ended { get; }
}

/// <summary>One voice that started sounding: what the virtual device records for tests.</summary>
public readonly record struct VoiceStartInfo(
    AudioClip? Clip,
    long StartSample,
    double StartDspTime,
    float Volume,
    float Pitch,
    bool IsOneShot,
    double ClipStartTime,
    object? Owner);

internal readonly record struct VoiceHandle(int Index, int Generation)
{
    public static readonly VoiceHandle None = new(-1, 0);
    public bool IsNone => Index < 0;
}

internal enum VoiceState : byte { Free, Scheduled, Playing, Paused }

internal sealed class Voice
{
    public int Generation;
    public VoiceState State;
    public AudioClip? Clip;
    public IAudioStreamReader? Stream;
    public IVoiceSettings Settings = null!;
    public object? Owner;
    /// <summary>The owner's name, taken on the main thread when the voice starts (only while voices are logged).</summary>
    public string? OwnerName;
    public bool IsMain;
    public float VolumeScale = 1f;
    public double Position;
    /// <summary>Output sample at which the voice starts; -1: the next block.</summary>
    public long StartSample = -1;
    public long EndSample = long.MaxValue;
    public long Order;
    public float GainL, GainR;
    public bool GainsValid;

    public void Reset()
    {
        State = VoiceState.Free;
        Generation++;
        Clip?.RemoveVoice();
        Clip = null;
        Stream = null;
        Owner = null;
        OwnerName = null;
        Settings = null!;
        IsMain = false;
        VolumeScale = 1f;
        Position = 0;
        StartSample = -1;
        EndSample = long.MaxValue;
        GainsValid = false;
        GainL = GainR = 0f;
    }
}

/// <summary>
/// The engine's sound output: a fixed pool of voices mixed into interleaved float stereo frames at 48 kHz,
/// with a sample clock (<see cref="DspTime"/> = samples mixed ÷ rate), a listener volume and pause, and a voice limit
/// (when every voice sounds, the least important, then quietest, then oldest one is stolen).
/// <see cref="Render"/> may run on a device thread; every other member is safe to call from the main thread meanwhile.
/// One system per engine: <see cref="Install"/> registers it as a service with its device.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int DefaultSampleRate = 48_000;
    public const int DefaultMaxVoices = 32;
    /// <summary>Frames mixed between updates of gains, ramps and schedules.</summary>
    internal const int BlockFrames = 256;

    private readonly object _lock = new();
    private readonly Voice[] _voices;
    private readonly float[] _streamScratch = new float[BlockFrames * 2];
    private long _mixed;
    private long _mixedPublished;
    private long _order;
    private long _stolen;
    private float _listenerVolume = 1f;
    private volatile bool _listenerPaused;
    private bool _disposed;
    private IAudioOutputTap[] _taps = Array.Empty<IAudioOutputTap>();
    private double _anchorAppTime;
    private long _anchorSample;

    public AudioSystem(int sampleRate = DefaultSampleRate, int maxVoices = DefaultMaxVoices)
    {
        if (sampleRate is < 8000 or > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (maxVoices is < 1 or > 1024) throw new ArgumentOutOfRangeException(nameof(maxVoices));
        SampleRate = sampleRate;
        _voices = new Voice[maxVoices];
        for (int i = 0; i < maxVoices; i++) _voices[i] = new Voice();
    }

    public int SampleRate { get; }
    public int MaxVoices => _voices.Length;
    public IAudioDevice? Device { get; private set; }

    /// <summary>Output frames mixed so far.</summary>
    public long SamplesMixed => Volatile.Read(ref _mixedPublished);

    /// <summary>The sample-accurate audio clock in seconds: samples mixed ÷ rate.</summary>
    public double DspTime => SamplesMixed / (double)SampleRate;

    /// <summary>Global volume (0..1) applied to every voice but those that ignore it.</summary>
    public float ListenerVolume
    {
        get => Volatile.Read(ref _listenerVolume);
        set => Volatile.Write(ref _listenerVolume, float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>While true, voices hold still (the clock runs on) except those that ignore the listener's pause.</summary>
    public bool ListenerPaused
    {
        get => _listenerPaused;
        set => _listenerPaused = value;
    }

    /// <summary>Voices that were taken from a sound to start another, since the start.</summary>
    public long StolenVoices => Interlocked.Read(ref _stolen);

    /// <summary>Voices that are scheduled, playing or paused.</summary>
    public int ActiveVoices
    {
        get
        {
            lock (_lock)
            {
                int n = 0;
                foreach (var v in _voices) if (v.State != VoiceState.Free) n++;
                return n;
            }
        }
    }

    /// <summary>Raised on the mixing thread when a voice begins to sound (at its exact start sample).</summary>
    public event Action<VoiceStartInfo>? VoiceStarted;

    /// <summary>
    /// While true, every clip that begins to sound logs one line: its name, its source, its volume and its start on the
    /// app clock (--verbose turns it on).
    /// </summary>
    public bool LogVoices { get; set; }

    /// <summary>
    /// Adds a receiver of the mixed output: it gets every mixed buffer, clipped as the device gets it, on the mixing
    /// thread (see <see cref="WavFileWriter"/>). Removed when the system is disposed.
    /// </summary>
    public void AddOutputTap(IAudioOutputTap tap)
    {
        lock (_lock) _taps = [.. _taps, tap];
    }

    public void RemoveOutputTap(IAudioOutputTap tap)
    {
        lock (_lock) _taps = _taps.Where(t => !ReferenceEquals(t, tap)).ToArray();
    }

    /// <summary>
    /// Ties the sample clock to the app clock: <paramref name="appTime"/> (unscaled seconds) is now, when
    /// <see cref="SamplesMixed"/> frames were mixed. Called at the end of every frame by the installed system; exact
    /// for a device that follows the frame clock, within the device's buffer otherwise.
    /// </summary>
    public void NoteAppClock(double appTime)
    {
        lock (_lock)
        {
            _anchorAppTime = appTime;
            _anchorSample = _mixed;
        }
    }

    /// <summary>The app clock's time at an output sample, by the last <see cref="NoteAppClock"/>.</summary>
    public double AppTimeAtSample(long sample)
    {
        lock (_lock) return AppTimeAt(sample);
    }

    private double AppTimeAt(long sample) => _anchorAppTime + (sample - _anchorSample) / (double)SampleRate;

    // ---- Installation ----

    /// <summary>
    /// Creates the engine's audio system with a device (default: a <see cref="VirtualAudioDevice"/> that follows the frame clock),
    /// registers it with <c>runtime.SetService</c> and ticks the device at the end of every frame.
    /// </summary>
    public static AudioSystem Install(EngineRuntime runtime, IAudioDevice? device = null, int maxVoices = DefaultMaxVoices)
    {
        runtime.AssertMainThread();
        if (runtime.GetService<AudioSystem>() is { } old)
        {
            runtime.RemoveSystem(old._ticker!);
            old.Dispose();
        }
        var system = new AudioSystem(DefaultSampleRate, maxVoices);
        device ??= new VirtualAudioDevice();
        system.Device = device;
        runtime.SetService(system);
        try { device.Open(system, runtime); }
        catch (Exception e)
        {
            Log.Error($"AudioSystem::Install - the audio device '{device.Name}' failed to open ({e.Message}); sound is silent");
            device = new VirtualAudioDevice(record: false);
            system.Device = device;
            device.Open(system, runtime);
        }
        system._anchorAppTime = runtime.Time.UnscaledTimeAsDouble;
        system._ticker = new DeviceTicker(system, runtime);
        runtime.AddSystem(system._ticker, FramePhase.EndOfFrame, 1000);
        runtime.Quitting += system.Dispose;
        return system;
    }

    private DeviceTicker? _ticker;

    private sealed class DeviceTicker(AudioSystem system, EngineRuntime runtime) : IFrameSystem
    {
        public void Tick(FramePhase phase)
        {
            if (system._disposed) return;
            system.Device?.Tick(runtime);
            system.NoteAppClock(runtime.Time.UnscaledTimeAsDouble);
        }
    }

    /// <summary>The engine's audio system; one with a virtual device is installed on first use (main thread).</summary>
    public static AudioSystem? For(EngineRuntime? runtime)
    {
        if (runtime is null) return null;
        var s = runtime.GetService<AudioSystem>();
        if (s is not null || !runtime.IsMainThread) return s;
        return Install(runtime);
    }

    /// <summary>The current engine's audio system (installed on first use), or null without an engine.</summary>
    public static AudioSystem? Current => For(EngineRuntime.CurrentOrNull);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (_lock) foreach (var v in _voices) if (v.State != VoiceState.Free) v.Reset();
        try { Device?.Dispose(); }
        catch (Exception e) { Log.Exception(e); }
        lock (_lock) _taps = Array.Empty<IAudioOutputTap>();
    }

    // ---- Voices (main thread) ----

    internal VoiceHandle StartClip(AudioClip clip, IVoiceSettings settings, object? owner, bool isMain, float volumeScale,
        double startPosition, long startSample) =>
        Start(clip, null, settings, owner, isMain, volumeScale, Math.Clamp(startPosition, 0, Math.Max(0, clip.Samples)), startSample);

    internal VoiceHandle StartStream(IAudioStreamReader stream, IVoiceSettings settings, object? owner) =>
        Start(null, stream, settings, owner, isMain: true, 1f, 0, -1);

    private VoiceHandle Start(AudioClip? clip, IAudioStreamReader? stream, IVoiceSettings settings, object? owner, bool isMain,
        float volumeScale, double position, long startSample)
    {
        lock (_lock)
        {
            var v = Allocate(settings.VoicePriority, out int index);
            if (v is null) return VoiceHandle.None;
            v.Clip = clip;
            clip?.AddVoice();
            v.Stream = stream;
            v.Settings = settings;
            v.Owner = owner;
            v.OwnerName = LogVoices ? OwnerLabel(owner) : null;
            v.IsMain = isMain;
            v.VolumeScale = volumeScale;
            v.Position = position;
            v.StartSample = startSample <= _mixed ? -1 : startSample;
            v.State = VoiceState.Scheduled;
            v.Order = ++_order;
            return new VoiceHandle(index, v.Generation);
        }
    }

    private static string OwnerLabel(object? owner) => owner switch
    {
        null => "(none)",
        EngineObject o => o.Name,
        _ => owner.GetType().Name,
    };

    private Voice? Allocate(int priority, out int index)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].State == VoiceState.Free) { index = i; return _voices[i]; }
        // Steal: the least important, then the quietest, then the oldest.
        int best = -1;
        int bestPriority = int.MinValue;
        float bestLoudness = float.MaxValue;
        long bestOrder = long.MaxValue;
        for (int i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            int p = v.Settings.VoicePriority;
            float loud = v.GainsValid ? v.GainL + v.GainR : 2f * v.Settings.VoiceVolume * v.VolumeScale;
            bool better = p > bestPriority
                || (p == bestPriority && loud < bestLoudness - 1e-6f)
                || (p == bestPriority && MathF.Abs(loud - bestLoudness) <= 1e-6f && v.Order < bestOrder);
            if (better) { best = i; bestPriority = p; bestLoudness = loud; bestOrder = v.Order; }
        }
        if (best < 0 || bestPriority < priority)
        {
            index = -1;
            return null; // every voice is more important than the new sound
        }
        _voices[best].Reset();
        Interlocked.Increment(ref _stolen);
        index = best;
        return _voices[best];
    }

    private Voice? Get(VoiceHandle h)
    {
        if (h.Index < 0 || h.Index >= _voices.Length) return null;
        var v = _voices[h.Index];
        return v.Generation == h.Generation && v.State != VoiceState.Free ? v : null;
    }

    internal bool IsActive(VoiceHandle h)
    {
        lock (_lock) return Get(h) is not null;
    }

    internal bool IsPaused(VoiceHandle h)
    {
        lock (_lock) return Get(h)?.State == VoiceState.Paused;
    }

    internal void Stop(VoiceHandle h)
    {
        lock (_lock) Get(h)?.Reset();
    }

    /// <summary>Stops every voice of an owner; with <paramref name="oneShotsOnly"/>, only those that are not its main voice.</summary>
    internal void StopOwner(object owner, bool oneShotsOnly = false)
    {
        lock (_lock)
            foreach (var v in _voices)
                if (v.State != VoiceState.Free && ReferenceEquals(v.Owner, owner) && (!oneShotsOnly || !v.IsMain)) v.Reset();
    }

    internal void SetOwnerPaused(object owner, bool paused)
    {
        lock (_lock)
        {
            foreach (var v in _voices)
            {
                if (v.State == VoiceState.Free || !ReferenceEquals(v.Owner, owner)) continue;
                if (paused && v.State != VoiceState.Paused) v.State = VoiceState.Paused;
                else if (!paused && v.State == VoiceState.Paused) v.State = VoiceState.Scheduled; // resumes at the next block
            }
        }
    }

    /// <summary>True when the owner has a voice that is scheduled or playing (not paused).</summary>
    internal bool IsOwnerSounding(object owner)
    {
        lock (_lock)
            foreach (var v in _voices)
                if ((v.State == VoiceState.Playing || v.State == VoiceState.Scheduled) && ReferenceEquals(v.Owner, owner)) return true;
        return false;
    }

    /// <summary>Play position of a clip voice in clip frames (NaN when the voice ended).</summary>
    internal double GetPosition(VoiceHandle h)
    {
        lock (_lock) return Get(h)?.Position ?? double.NaN;
    }

    internal void SetPosition(VoiceHandle h, double position)
    {
        lock (_lock)
        {
            var v = Get(h);
            if (v?.Clip is null) return;
            v.Position = Math.Clamp(position, 0, v.Clip.Samples);
        }
    }

    internal void SetEndSample(VoiceHandle h, long endSample)
    {
        lock (_lock)
        {
            var v = Get(h);
            if (v is not null) v.EndSample = endSample;
        }
    }

    internal void SetStartSample(VoiceHandle h, long startSample)
    {
        lock (_lock)
        {
            var v = Get(h);
            if (v is not null && v.State == VoiceState.Scheduled) v.StartSample = startSample <= _mixed ? -1 : startSample;
        }
    }

    // ---- Mixing (any one thread) ----

    /// <summary>Mixes the next frames into <paramref name="interleavedStereo"/> (overwritten) and advances the clock. Allocates nothing.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        if ((interleavedStereo.Length & 1) != 0) throw new ArgumentException("stereo buffers hold an even number of samples", nameof(interleavedStereo));
        interleavedStereo.Clear();
        if (_disposed) return;
        lock (_lock)
        {
            int frames = interleavedStereo.Length / 2;
            bool paused = _listenerPaused;
            float listener = ListenerVolume;
            int done = 0;
            while (done < frames)
            {
                int n = Math.Min(BlockFrames, frames - done);
                var block = interleavedStereo.Slice(done * 2, n * 2);
                for (int i = 0; i < _voices.Length; i++)
                {
                    var v = _voices[i];
                    if (v.State == VoiceState.Free || v.State == VoiceState.Paused) continue;
                    if (paused && !v.Settings.VoiceIgnoresListenerPause) continue;
                    MixVoice(v, block, n, listener);
                }
                _mixed += n;
                done += n;
            }
            for (int i = 0; i < interleavedStereo.Length; i++)
            {
                float s = interleavedStereo[i];
                if (s > 1f) interleavedStereo[i] = 1f;
                else if (s < -1f) interleavedStereo[i] = -1f;
            }
            foreach (var tap in _taps)
            {
                try { tap.Write(interleavedStereo); }
                catch (Exception e) { Log.Exception(e); }
            }
            Volatile.Write(ref _mixedPublished, _mixed);
        }
    }

    private void MixVoice(Voice v, Span<float> block, int n, float listener)
    {
        long blockStart = _mixed;
        int offset = 0;
        bool starting = false;
        if (v.State == VoiceState.Scheduled)
        {
            long s = v.StartSample < 0 ? blockStart : v.StartSample;
            if (s >= blockStart + n) return;
            offset = (int)Math.Max(0, s - blockStart);
            v.State = VoiceState.Playing;
            v.StartSample = blockStart + offset;
            starting = !v.GainsValid;
        }
        int count = n - offset;
        bool endsHere = false;
        long end = v.EndSample;
        if (end < blockStart + n)
        {
            count = (int)Math.Max(0, end - (blockStart + offset));
            endsHere = true;
            if (count == 0) { v.Reset(); return; } // ended before it sounded
        }

        var st = v.Settings;
        float vol = st.VoiceVolume * v.VolumeScale;
        if (!st.VoiceIgnoresListenerVolume) vol *= listener;
        var group = st.VoiceGroup;
        if (group is not null) vol *= group.ChainGain(blockStart + n);
        float pan = st.VoicePan;
        float tl = vol * Math.Min(1f, 1f - pan);
        float tr = vol * Math.Min(1f, 1f + pan);
        if (starting)
        {
            v.GainL = tl;
            v.GainR = tr;
            v.GainsValid = true;
            if (LogVoices && v.Clip is { } logged) LogStart(v, logged, blockStart + offset, st.VoiceVolume * v.VolumeScale);
            if (VoiceStarted is { } started)
            {
                long at = blockStart + offset;
                try
                {
                    started(new VoiceStartInfo(v.Clip, at, at / (double)SampleRate, st.VoiceVolume * v.VolumeScale, st.VoicePitch, !v.IsMain,
                        v.Clip is { } c && c.Frequency > 0 ? v.Position / c.Frequency : 0, v.Owner));
                }
                catch (Exception e) { Log.Exception(e); }
            }
        }

        bool finished;
        if (count <= 0) finished = false;
        else if (v.Stream is not null) finished = MixStream(v, block, offset, count, tl, tr);
        else finished = MixClip(v, block, offset, count, tl, tr);
        v.GainL = tl;
        v.GainR = tr;
        if (finished || endsHere) v.Reset();
    }

    private void LogStart(Voice v, AudioClip clip, long at, float volume) =>
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "AudioSystem - clip '{0}' from '{1}' at volume {2:0.###} starts at {3:0.000} s{4}",
            Log.Escape(clip.Name), Log.Escape(v.OwnerName ?? OwnerLabel(v.Owner)), volume, AppTimeAt(at), v.IsMain ? "" : " (one-shot)"));

    private bool MixClip(Voice v, Span<float> block, int offset, int count, float tl, float tr)
    {
        var clip = v.Clip!;
        int len = clip.Samples;
        if (len == 0) return true;
        // A deferred clip still being made is waited for: the voice starts on the sample it was asked to.
        var d = clip.Data;
        double step = clip.Frequency / (double)SampleRate * v.Settings.VoicePitch;
        bool loop = v.IsMain && v.Settings.VoiceLoop;
        double pos = v.Position;
        float gl = v.GainL, gr = v.GainR;
        float dl = (tl - gl) / count, dr = (tr - gr) / count;
        bool ended = false;
        int o = offset * 2;
        if (clip.Channels == 1)
        {
            for (int i = 0; i < count; i++)
            {
                int idx = (int)pos;
                if (idx >= len)
                {
                    if (!loop) { ended = true; break; }
                    pos %= len;
                    idx = (int)pos;
                }
                float s0 = d[idx];
                int nx = idx + 1;
                float s1 = nx < len ? d[nx] : (loop ? d[0] : s0);
                float s = s0 + (s1 - s0) * (float)(pos - idx);
                block[o] += s * gl;
                block[o + 1] += s * gr;
                o += 2;
                gl += dl;
                gr += dr;
                pos += step;
            }
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                int idx = (int)pos;
                if (idx >= len)
                {
                    if (!loop) { ended = true; break; }
                    pos %= len;
                    idx = (int)pos;
                }
                int nx = idx + 1;
                if (nx >= len) nx = loop ? 0 : idx;
                float f = (float)(pos - idx);
                float l0 = d[idx * 2], r0 = d[idx * 2 + 1];
                float l = l0 + (d[nx * 2] - l0) * f;
                float r = r0 + (d[nx * 2 + 1] - r0) * f;
                block[o] += l * gl;
                block[o + 1] += r * gr;
                o += 2;
                gl += dl;
                gr += dr;
                pos += step;
            }
        }
        if (!ended && !loop && (int)pos >= len) ended = true;
        v.Position = pos;
        return ended;
    }

    private bool MixStream(Voice v, Span<float> block, int offset, int count, float tl, float tr)
    {
        var stream = v.Stream!;
        var scratch = _streamScratch.AsSpan(0, count * 2);
        int got;
        try { got = stream.Read(scratch); }
        catch (Exception e)
        {
            Log.Exception(e);
            return true;
        }
        float gl = v.GainL, gr = v.GainR;
        float dl = (tl - gl) / count, dr = (tr - gr) / count;
        int o = offset * 2;
        for (int i = 0; i < got; i++)
        {
            block[o] += scratch[i * 2] * gl;
            block[o + 1] += scratch[i * 2 + 1] * gr;
            o += 2;
            gl += dl;
            gr += dr;
        }
        return got < count && stream.Ended;
    }
}
