namespace Wumblet.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Sawtooth,
}

public enum NoiseColor
{
    White,
    Pink,
    Brown,
}

/// <summary>Attack, decay, sustain level and release (seconds; the release ends with the sound).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level from start to end, with 5 ms edges against clicks.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.005f);
    /// <summary>A plucked or struck note.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.25f, 0.25f, 0.15f);
    /// <summary>A gentle swell.</summary>
    public static readonly Envelope Soft = new(0.08f, 0.1f, 0.8f, 0.2f);
    /// <summary>A short percussive hit.</summary>
    public static readonly Envelope Hit = new(0.001f, 0.06f, 0f, 0.02f);

    /// <summary>The level (0..1) at time <paramref name="t"/> of a sound lasting <paramref name="length"/> seconds.</summary>
    public float LevelAt(float t, float length)
    {
        if (t < 0 || t > length) return 0f;
        float level;
        if (Attack > 0 && t < Attack) level = t / Attack;
        else if (Decay > 0 && t < Attack + Decay) level = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else level = Sustain;
        float releaseStart = length - Release;
        if (Release > 0 && t > releaseStart) level *= Math.Max(0f, (length - t) / Release);
        return level;
    }
}

/// <summary>Sound made in code: tones, sweeps, chords, noise and envelopes, as clips at 48 kHz mono.</summary>
public static class AudioSynth
{
    public const int SampleRate = AudioSystem.DefaultSampleRate;

    /// <summary>A tone of one waveform, shaped by an envelope (default <see cref="Envelope.Flat"/>).</summary>
    public static AudioClip Tone(float frequency, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, string? name = null, int sampleRate = SampleRate)
    {
        var data = new float[Frames(seconds, sampleRate)];
        double phase = 0, inc = frequency / (double)sampleRate;
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = Wave(wave, phase) * volume;
            phase += inc;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        Shape(data, envelope ?? Envelope.Flat, sampleRate);
        return AudioClip.Wrap(name ?? $"tone {frequency:0.#} Hz", data, 1, sampleRate);
    }

    /// <summary>A tone whose frequency glides exponentially from one value to another.</summary>
    public static AudioClip Sweep(float fromHz, float toHz, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, string? name = null, int sampleRate = SampleRate)
    {
        var data = new float[Frames(seconds, sampleRate)];
        double phase = 0;
        double ratio = Math.Max(1e-3, toHz) / Math.Max(1e-3, fromHz);
        for (int i = 0; i < data.Length; i++)
        {
            double t = data.Length > 1 ? i / (double)(data.Length - 1) : 0;
            double f = fromHz * Math.Pow(ratio, t);
            data[i] = Wave(wave, phase) * volume;
            phase += f / sampleRate;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        Shape(data, envelope ?? Envelope.Flat, sampleRate);
        return AudioClip.Wrap(name ?? $"sweep {fromHz:0}-{toHz:0} Hz", data, 1, sampleRate);
    }

    /// <summary>Several tones at once, scaled so the sum keeps <paramref name="volume"/> as its peak.</summary>
    public static AudioClip Chord(IReadOnlyList<float> frequencies, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, string? name = null, int sampleRate = SampleRate)
    {
        var data = new float[Frames(seconds, sampleRate)];
        if (frequencies.Count > 0)
        {
            float each = volume / frequencies.Count;
            foreach (var f in frequencies)
            {
                double phase = 0, inc = f / (double)sampleRate;
                for (int i = 0; i < data.Length; i++)
                {
                    data[i] += Wave(wave, phase) * each;
                    phase += inc;
                    if (phase >= 1) phase -= Math.Floor(phase);
                }
            }
        }
        Shape(data, envelope ?? Envelope.Flat, sampleRate);
        return AudioClip.Wrap(name ?? "chord", data, 1, sampleRate);
    }

    /// <summary>Noise (white, pink or brown) from a seeded generator, so a sound is the same every run.</summary>
    public static AudioClip Noise(float seconds, float volume = 0.3f, NoiseColor color = NoiseColor.White, Envelope? envelope = null,
        int seed = 1, string? name = null, int sampleRate = SampleRate)
    {
        var data = new float[Frames(seconds, sampleRate)];
        var rng = new Random(seed);
        float b0 = 0, b1 = 0, b2 = 0, brown = 0;
        for (int i = 0; i < data.Length; i++)
        {
            float white = (float)(rng.NextDouble() * 2 - 1);
            float v;
            switch (color)
            {
                case NoiseColor.Pink:
                    // Paul Kellet's economy filter.
                    b0 = 0.99765f * b0 + white * 0.0990460f;
                    b1 = 0.96300f * b1 + white * 0.2965164f;
                    b2 = 0.57000f * b2 + white * 1.0526913f;
                    v = (b0 + b1 + b2 + white * 0.1848f) * 0.25f;
                    break;
                case NoiseColor.Brown:
                    brown = (brown + 0.02f * white) / 1.02f;
                    v = brown * 3.5f;
                    break;
                default:
                    v = white;
                    break;
            }
            data[i] = Math.Clamp(v, -1f, 1f) * volume;
        }
        Shape(data, envelope ?? Envelope.Flat, sampleRate);
        return AudioClip.Wrap(name ?? $"{color.ToString().ToLowerInvariant()} noise", data, 1, sampleRate);
    }

    public static AudioClip Silence(float seconds, string? name = null, int sampleRate = SampleRate) =>
        AudioClip.Wrap(name ?? "silence", new float[Frames(seconds, sampleRate)], 1, sampleRate);

    /// <summary>Clips one after another (mono or stereo clips of one rate; stereo when any is).</summary>
    public static AudioClip Sequence(string name, params AudioClip[] clips)
    {
        if (clips.Length == 0) return Silence(0, name);
        int rate = clips[0].Frequency;
        if (clips.Any(c => c.Frequency != rate)) throw new ArgumentException("clips of a sequence share one sample rate", nameof(clips));
        int ch = clips.Max(c => c.Channels);
        var data = new float[clips.Sum(c => c.Samples) * ch];
        int at = 0;
        foreach (var c in clips)
        {
            var d = c.Data;
            for (int i = 0; i < c.Samples; i++)
                for (int k = 0; k < ch; k++) data[(at + i) * ch + k] = d[i * c.Channels + Math.Min(k, c.Channels - 1)];
            at += c.Samples;
        }
        return AudioClip.Wrap(name, data, ch, rate);
    }

    /// <summary>Mono clips summed (each scaled by its gain), as long as the longest.</summary>
    public static AudioClip Mix(string name, params (AudioClip clip, float gain)[] parts)
    {
        if (parts.Length == 0) return Silence(0, name);
        int rate = parts[0].clip.Frequency;
        if (parts.Any(p => p.clip.Frequency != rate || p.clip.Channels != 1)) throw new ArgumentException("mixed clips are mono and share one sample rate", nameof(parts));
        var data = new float[parts.Max(p => p.clip.Samples)];
        foreach (var (clip, gain) in parts)
        {
            var d = clip.Data;
            for (int i = 0; i < d.Length; i++) data[i] += d[i] * gain;
        }
        return AudioClip.Wrap(name, data, 1, rate);
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>Frequency of a note name such as "C4", "F#3", "Bb5".</summary>
    public static float NoteFrequency(string note)
    {
        if (string.IsNullOrWhiteSpace(note) || note.Length < 2) throw new FormatException($"'{note}' is not a note name");
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note name"),
        };
        int i = 1;
        if (note[i] is '#' or '♯') { semitone++; i++; }
        else if (note[i] is 'b' or '♭') { semitone--; i++; }
        if (!int.TryParse(note.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{note}' is not a note name");
        return NoteFrequency((octave + 1) * 12 + semitone);
    }

    /// <summary>Applies an envelope to mono samples in place.</summary>
    public static void Shape(Span<float> samples, Envelope envelope, int sampleRate = SampleRate)
    {
        float length = samples.Length / (float)sampleRate;
        for (int i = 0; i < samples.Length; i++) samples[i] *= envelope.LevelAt(i / (float)sampleRate, length);
    }

    private static int Frames(float seconds, int rate) => Math.Max(0, (int)Math.Round(seconds * rate));

    private static float Wave(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Sawtooth => (float)(2 * phase - 1),
        _ => (float)Math.Sin(phase * Math.PI * 2),
    };
}
