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
    private float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency, AudioDataLoadState state, string? error)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        LoadState = state;
        LoadError = error;
    }

    /// <summary>Channels of the stored samples: 1 or 2 (sources with more are reduced to their first two).</summary>
    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Length in samples per channel (frames).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? Samples / (float)Frequency : 0f;

    public double LengthAsDouble => Frequency > 0 ? Samples / (double)Frequency : 0.0;

    public AudioDataLoadState LoadState { get; }

    /// <summary>Why decoding failed (null when it did not).</summary>
    public string? LoadError { get; }

    /// <summary>Interleaved samples, read by the mixer.</summary>
    internal float[] Data => _data;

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
        if (offsetSamples < 0 || start + data.Length > _data.Length) return false;
        data.CopyTo(_data.AsSpan(start));
        return true;
    }

    /// <summary>Reads interleaved samples starting at a frame; returns false when they are out of range.</summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        int start = offsetSamples * Channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int n = Math.Min(data.Length, _data.Length - start);
        _data.AsSpan(start, n).CopyTo(data);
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
