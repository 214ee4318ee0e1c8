namespace Wumblet.Engine.Audio;

public enum AudioDataLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}

/// <summary>
/// Decoded sound: 32-bit float PCM, one or two interleaved channels at the clip's own rate
/// (the mixer resamples to the output rate). Made from WAV, OGG or MP3 data, or from sample arrays in code.
/// A clip that failed to decode has no samples and plays as silence. Clips are engine objects, so content bundles
/// and the app's data hand them out like textures.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[]? _data;
    // A deferred clip makes its samples when a voice first needs them and drops them when no voice plays it.
    private readonly Func<float[]>? _produce;
    private readonly int _frames;
    private readonly object _gate = new();
    private Task? _producing;
    private int _voices;

    private AudioClip(string name, float[] data, int channels, int frequency, AudioDataLoadState state, string? error)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        LoadState = state;
        LoadError = error;
    }

    private AudioClip(string name, int frames, int channels, int frequency, Func<float[]> produce)
    {
        Name = name;
        _frames = frames;
        _produce = produce;
        Channels = channels;
        Frequency = frequency;
        LoadState = AudioDataLoadState.Loaded;
    }

    /// <summary>
    /// A clip of a known length whose samples are made by <paramref name="produce"/> (a synthesiser, a decoder) only
    /// when a voice starts playing it, on a worker thread, and dropped again when no voice plays it any more: a long
    /// sound that is not playing holds no samples. The samples made must be the same every time.
    /// </summary>
    public static AudioClip Deferred(string name, int lengthSamples, int channels, int frequency, Func<float[]> produce)
    {
        ValidateFormat(channels, frequency);
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        ArgumentNullException.ThrowIfNull(produce);
        return new AudioClip(name, lengthSamples, channels, frequency, produce);
    }

    /// <summary>True for a clip made with <see cref="Deferred"/>.</summary>
    public bool IsDeferred => _produce is not null;

    /// <summary>True when the samples are in memory (always for a clip that is not deferred).</summary>
    public bool IsDataLoaded => Volatile.Read(ref _data) is not null;

    /// <summary>Starts making the samples of a deferred clip on a worker thread (nothing when they exist or are being made).</summary>
    public void LoadAudioData()
    {
        if (_produce is null) return;
        lock (_gate)
        {
            if (_data is not null || _producing is not null) return;
            _producing = Task.Run(() =>
            {
                var made = Produce();
                lock (_gate) { _data = made; _producing = null; }
            });
        }
    }

    private float[] Produce()
    {
        float[] made;
        try { made = _produce!(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"AudioClip::LoadAudioData - '{Name}' could not be made ({e.Message}); it plays as silence");
            made = Array.Empty<float>();
        }
        int want = _frames * Channels;
        if (made.Length != want) Array.Resize(ref made, want);
        return made;
    }

    /// <summary>A voice starts playing this clip.</summary>
    internal void AddVoice()
    {
        if (_produce is null) return;
        Interlocked.Increment(ref _voices);
        LoadAudioData();
    }

    /// <summary>A voice stopped playing this clip; the last one out drops a deferred clip's samples.</summary>
    internal void RemoveVoice()
    {
        if (_produce is null) return;
        if (Interlocked.Decrement(ref _voices) > 0) return;
        lock (_gate)
        {
            if (Volatile.Read(ref _voices) <= 0 && _producing is null) _data = null;
        }
    }

    /// <summary>Drops the samples of a deferred clip that no voice plays (they are made again when needed).</summary>
    public void UnloadAudioData()
    {
        if (_produce is null) return;
        lock (_gate) if (_voices <= 0 && _producing is null) _data = null;
    }

    /// <summary>Channels of the stored samples: 1 or 2 (sources with more are reduced to their first two).</summary>
    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Length in samples per channel (frames).</summary>
    public int Samples => _produce is not null ? _frames : _data!.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? Samples / (float)Frequency : 0f;

    public double LengthAsDouble => Frequency > 0 ? Samples / (double)Frequency : 0.0;

    public AudioDataLoadState LoadState { get; }

    /// <summary>Why decoding failed (null when it did not).</summary>
    public string? LoadError { get; }

    /// <summary>Interleaved samples (a deferred clip makes them now, on the calling thread).</summary>
    internal float[] Data
    {
        get
        {
            var d = Volatile.Read(ref _data);
            if (d is not null) return d;
            Task? pending;
            lock (_gate)
            {
                if (_data is not null) return _data;
                pending = _producing;
                if (pending is null) return _data = Produce();
            }
            pending.Wait();
            return Volatile.Read(ref _data) ?? Data;
        }
    }

    /// <summary>A silent clip of the given length; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ValidateFormat(channels, frequency);
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        return new AudioClip(name, new float[lengthSamples * channels], channels, frequency, AudioDataLoadState.Loaded, null);
    }

    /// <summary>A clip holding a copy of these interleaved samples.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        ValidateFormat(channels, frequency);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels.", nameof(interleaved));
        return new AudioClip(name, interleaved.ToArray(), channels, frequency, AudioDataLoadState.Loaded, null);
    }

    /// <summary>
    /// A clip over samples that other clips may share (no copy). The array must not change afterwards, and writes
    /// through <see cref="SetData"/> reach every clip sharing it.
    /// </summary>
    public static AudioClip Shared(string name, float[] interleaved, int channels, int frequency)
    {
        ValidateFormat(channels, frequency);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels.", nameof(interleaved));
        return new AudioClip(name, interleaved, channels, frequency, AudioDataLoadState.Loaded, null);
    }

    /// <summary>Takes ownership of the array (no copy).</summary>
    internal static AudioClip Wrap(string name, float[] interleaved, int channels, int frequency) =>
        new(name, interleaved, channels, frequency, AudioDataLoadState.Loaded, null);

    /// <summary>The stand-in for a clip that could not be decoded: no samples, logged once by the caller.</summary>
    public static AudioClip Failed(string name, string reason) =>
        new(name, Array.Empty<float>(), 1, AudioSystem.DefaultSampleRate, AudioDataLoadState.Failed, reason);

    /// <summary>Writes interleaved samples starting at a frame; returns false when they do not fit.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        int start = offsetSamples * Channels;
        var all = Data;
        if (offsetSamples < 0 || start + data.Length > all.Length) return false;
        data.CopyTo(all.AsSpan(start));
        return true;
    }

    /// <summary>Reads interleaved samples starting at a frame; returns false when they are out of range.</summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        int start = offsetSamples * Channels;
        var all = Data;
        if (offsetSamples < 0 || start > all.Length) return false;
        int n = Math.Min(data.Length, all.Length - start);
        all.AsSpan(start, n).CopyTo(data);
        if (n < data.Length) data[n..].Clear();
        return true;
    }

    /// <summary>Decodes a WAV, OGG or MP3 file (the format is read from the content). Failures are logged and give a silent clip.</summary>
    public static AudioClip Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AudioClip::Load - cannot read '{path}': {e.Message}");
            return Failed(name, e.Message);
        }
        return Decode(name, bytes);
    }

    /// <summary>Decodes WAV, OGG or MP3 bytes. Failures are logged and give a silent clip.</summary>
    public static AudioClip Decode(string name, byte[] bytes)
    {
        try
        {
            return AudioDecoders.Decode(name, bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"AudioClip::Decode - '{name}' could not be decoded ({e.Message}); it plays as silence");
            return Failed(name, e.Message);
        }
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Samples} samples)";

    private static void ValidateFormat(int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "clips have one or two channels");
        if (frequency is < 1000 or > 384_000) throw new ArgumentOutOfRangeException(nameof(frequency));
    }
}
