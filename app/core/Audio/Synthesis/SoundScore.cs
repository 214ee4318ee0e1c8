/*
 * Turns a Sound element in XML into audio samples. Parse checks the attributes and builds a list
 * of events, so a bad value fails while reading rather than while rendering. RenderSamples then
 * has the events add themselves into a shared-length buffer, folds a loop's tail onto its start,
 * and filters, scales and edge-fades the result. Part events play through Instruments, tones and
 * sweeps run their own oscillators, and noise comes from AudioSynth. Events keep times in beats
 * and ask the score for samples, so Tempo must be set before anything is rendered or measured.
 */
using System.Globalization;
using System.Xml.Linq;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Core;

/// <summary>
/// A sound written as data and rendered in code: effects (tones, sweeps, noise) and music (note patterns played by
/// <see cref="Instrument"/>s). The file format (root <c>Sound</c>) is described in resources/Audio/README.md.
/// Time is counted in beats of <see cref="Tempo"/> (the default tempo 60 makes a beat one second).
/// Rendering is deterministic: the same file gives the same samples.
/// </summary>
public sealed class SoundScore
{
    public const int SampleRate = AudioSystem.DefaultSampleRate;

    /// <summary>
    /// Filled by Parse in document order and only read afterwards. The order matters to the exact
    /// result, since it fixes how the floats are summed.
    /// </summary>
    private readonly List<IEvent> _events = new();

    /// <summary>
    /// Parse accepts only values above 0, which keeps the division in SecondsPerBeat valid.
    /// </summary>
    public float Tempo { get; private set; } = 60f;

    /// <summary>Length in beats of a loop (0: the sound ends with its last event).</summary>
    public float Beats { get; private set; }

    /// <summary>A loop's tails wrap round to its start, so it repeats without a seam.</summary>
    public bool Loop { get; private set; }

    /// <summary>
    /// Held to 0..1 by Parse and applied after the peak ceiling, so it scales the finished mix and
    /// does not change how the events balance.
    /// </summary>
    public float Volume { get; private set; } = 1f;

    /// <summary>Corner of the gentle low-pass over the whole sound (Hz).</summary>
    public float Cutoff { get; private set; } = 7000f;

    public float SecondsPerBeat => 60f / Tempo;

    /// <summary>The length in seconds the sound renders to.</summary>
    public float LengthSeconds => Beats > 0 ? Beats * SecondsPerBeat : _events.Count == 0 ? 0f : _events.Max(e => e.End(this));

    public int EventCount => _events.Count;

    /// <summary>Reads a sound file's text; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static SoundScore Parse(string xml)
    {
        XElement root;
        // Only a syntax error is rewrapped here, so callers can handle it like the other format
        // errors; the XML exception stays attached as the inner one.
        try { root = XElement.Parse(xml); }
        catch (System.Xml.XmlException e) { throw new FormatException("the sound file is not valid XML: " + e.Message, e); }
        if (root.Name.LocalName != "Sound") throw new FormatException($"the root element is <{root.Name.LocalName}>, not <Sound>");
        var score = new SoundScore
        {
            Tempo = Positive(root, "Tempo", 60f),
            Beats = NonNegative(root, "Beats", 0f),
            Loop = Bool(root, "Loop", false),
            Volume = Math.Clamp(NonNegative(root, "Volume", 1f), 0f, 1f),
            Cutoff = Math.Clamp(Positive(root, "Cutoff", 7000f), 200f, 20000f),
        };
        // A loop cannot take its length from its last event: that end includes the ring of the
        // instruments, which would put the repeat off the beat.
        if (score.Loop && score.Beats <= 0) throw new FormatException("a loop needs its length in Beats");
        foreach (var e in root.Elements())
        {
            // Each Read checks its own element, and one unknown element rejects the whole sound.
            score._events.Add(e.Name.LocalName switch
            {
                "Part" => PartEvent.Read(e),
                "Tone" => ToneEvent.Read(e),
                "Sweep" => SweepEvent.Read(e),
                "Noise" => NoiseEvent.Read(e),
                var other => throw new FormatException($"unknown element <{other}> (Part, Tone, Sweep or Noise)"),
            });
        }
        return score;
    }

    /// <summary>Length of the rendered sound in samples.</summary>
    public int LengthSamples => Math.Max(1, (int)Math.Round(LengthSeconds * SampleRate));

    /// <summary>Renders the sound to mono samples at 48 kHz.</summary>
    public float[] RenderSamples()
    {
        // At least 1 even for a sound with no events, so the modulo in the loop folding below
        // never divides by zero.
        int frames = LengthSamples;
        // Room for tails that ring past the end (a loop folds them back to its start).
        int tail = Loop ? SampleRate * 3 : 0;
        // Without a loop there is no spare room: whatever an event would write past the length is
        // cut off by its own bounds check.
        var buffer = new float[frames + tail];
        // A single event needs no extra buffers or threads. With no events the buffer simply stays
        // silent.
        if (_events.Count == 1) _events[0].Render(this, buffer);
        else if (_events.Count > 1)
        {
            // Runs of consecutive events render side by side, each run into a buffer of its own (the first into the
            // result), summed in order: the same samples every time, with a few buffers rather than one per event.
            int runs = Math.Min(_events.Count, 4);
            var parts = new float[runs][];
            // Each run writes only to its own buffer and its own slot of parts, so the threads
            // need no lock. This holds only while an event's Render changes nothing but the buffer
            // it is given.
            Parallel.For(0, runs, r =>
            {
                var into = r == 0 ? buffer : new float[buffer.Length];
                // Integer division splits the list without gaps or overlaps: 10 events in 4 runs
                // give 0-1, 2-4, 5-6 and 7-9.
                for (int i = r * _events.Count / runs; i < (r + 1) * _events.Count / runs; i++) _events[i].Render(this, into);
                parts[r] = into;
            });
            // Starts at 1 because run 0 is already in the result. Adding in run order, not in
            // order of completion, keeps the samples identical, as float sums depend on their
            // order.
            for (int r = 1; r < runs; r++)
            {
                var part = parts[r];
                for (int i = 0; i < buffer.Length; i++) buffer[i] += part[i];
            }
        }

        float[] output;
        if (Loop)
        {
            // Let the longest tails die away smoothly rather than stop where the room for them ends.
            int fade = Math.Min(tail, SampleRate);
            // Runs backwards from the last sample, which becomes 0. Of the three seconds of tail,
            // the first two stay untouched and the third ramps down.
            for (int i = 0; i < fade; i++) buffer[buffer.Length - 1 - i] *= i / (float)fade;
            output = new float[frames];
            // The modulo lets a tail longer than the loop wrap more than once: a 2 s loop has a 5
            // s buffer, so the tail covers the loop once and its first half again.
            for (int i = 0; i < buffer.Length; i++) output[i % frames] += buffer[i];
        }
        else output = buffer;

        // Filtering comes before the peak is measured, so the ceiling applies to the samples that
        // are really output.
        LowPass(output, Cutoff, Loop);
        float peak = 0f;
        foreach (var v in output) peak = Math.Max(peak, Math.Abs(v));
        // Never louder than 0.9 at full volume: a soft ceiling instead of clipping.
        float scale = Volume * (peak > 0.9f ? 0.9f / peak : 1f);
        // With a peak of 1.5 and Volume 0.5 the scale is 0.5 * 0.6 = 0.3, giving a peak of 0.45. A
        // mix peaking below 0.9 is not raised.
        for (int i = 0; i < output.Length; i++) output[i] *= scale;
        // A loop is left out because fading its ends would put a dip at the seam.
        if (!Loop) FadeEdges(output);
        return output;
    }

    /// <summary>Renders the sound to a clip of that name.</summary>
    public AudioClip Render(string name) => AudioClip.FromSamples(name, RenderSamples(), 1, SampleRate);

    /// <summary>
    /// A one-pole filter that works in place: y follows the input, moving the fraction a of the
    /// remaining distance at each sample.
    /// </summary>
    private static void LowPass(float[] x, float cutoff, bool wrap)
    {
        if (x.Length == 0) return;
        // Stays between 0 and 1 for the cutoffs Parse lets through, so y cannot overshoot. At 48
        // kHz a cutoff of 7000 Hz gives about 0.6.
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float y = 0f;
        if (wrap)
        {
            // Warm the filter on the loop's end so its start continues the end seamlessly.
            int warm = Math.Min(x.Length, SampleRate / 10);
            // Only y is carried over here; the samples are not written, or the end of the loop
            // would be filtered twice.
            for (int i = x.Length - warm; i < x.Length; i++) y += a * (x[i] - y);
        }
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    private static void FadeEdges(float[] x)
    {
        // Half the length is the limit so that the two ramps never overlap. A sound of one sample
        // gets no fade.
        int n = Math.Min(x.Length / 2, SampleRate / 200); // 5 ms
        for (int i = 0; i < n; i++)
        {
            // Starts at 0, so the first and last samples become exactly silent and the sound
            // neither starts nor stops with a click.
            float g = i / (float)n;
            x[i] *= g;
            x[x.Length - 1 - i] *= g;
        }
    }

    /// <summary>
    /// Rounds from the absolute beat, so rounding errors do not build up from note to note. At
    /// tempo 120 and 48 kHz, beat 0.5 is sample 12000.
    /// </summary>
    internal int SampleAt(float beat) => (int)Math.Round(beat * SecondsPerBeat * SampleRate);

    // ----- Events -----

    private interface IEvent
    {
        /// <summary>End in seconds (what the sound rings to).</summary>
        float End(SoundScore score);
        /// <summary>
        /// Adds to the buffer rather than overwriting it, and must stay inside its length. It may
        /// run on several threads at once for different events, so it must not change the event or
        /// the score.
        /// </summary>
        void Render(SoundScore score, float[] buffer);
    }

    private sealed class PartEvent : IEvent
    {
        /// <summary>
        /// The pattern with its repeats already written out; beat counts from the start of the
        /// part, not of the sound. Rests are not stored.
        /// </summary>
        private readonly List<(float beat, float[] frequencies, float beats)> _notes = new();
        private Instrument _instrument;
        private float _gain;
        private float _at;
        /// <summary>
        /// In beats over the repeats, rests included, so a closing rest still lengthens the sound.
        /// </summary>
        private float _length;

        public static PartEvent Read(XElement e)
        {
            var p = new PartEvent
            {
                _instrument = Enum<Instrument>(e, "Instrument", Instrument.Marimba),
                _gain = Level(e, 0.5f),
                _at = NonNegative(e, "At", 0f),
            };
            // The length of a token that has no ':' of its own.
            float step = Positive(e, "Step", 1f);
            // The fraction is dropped and 0 counts as 1: 2.7 plays twice.
            int repeat = (int)Math.Max(1, NonNegative(e, "Repeat", 1f));
            int transpose = (int)Number(e, "Transpose", 0f);
            // Bar lines only separate tokens, like white space; they are not checked against any
            // metre.
            var tokens = e.Value.Split((char[])[' ', '\t', '\r', '\n', '|'], StringSplitOptions.RemoveEmptyEntries);
            var pattern = new List<(float beat, float[] f, float beats)>();
            float beat = 0f;
            foreach (var token in tokens)
            {
                var (freqs, beats) = ReadToken(token, step, transpose);
                // A rest has no frequencies, so it adds no note but still moves the beat on below.
                if (freqs.Length > 0) pattern.Add((beat, freqs, beats));
                beat += beats;
            }
            // By now beat is the length of one pass. With Step 1, "C4 E4:2 R" puts notes at 0 and
            // 1 and is 4 beats long, so a second pass puts them at 4 and 5.
            for (int r = 0; r < repeat; r++)
                foreach (var (b, f, l) in pattern) p._notes.Add((b + r * beat, f, l));
            p._length = beat * repeat;
            return p;
        }

        /// <summary>
        /// Reads one token as notes joined by '+' and an optional length after ':', which holds for
        /// the whole chord. A rest gives an empty array with its length.
        /// </summary>
        private static (float[] frequencies, float beats) ReadToken(string token, float step, int transpose)
        {
            float beats = step;
            var notes = token;
            int colon = token.IndexOf(':');
            if (colon >= 0)
            {
                notes = token[..colon];
                beats = ParseBeats(token[(colon + 1)..], token);
            }
            if (notes is "R" or "r" or "-" or "_") return (Array.Empty<float>(), beats);
            var parts = notes.Split('+', StringSplitOptions.RemoveEmptyEntries);
            var freqs = new float[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                float f;
                try { f = AudioSynth.NoteFrequency(parts[i]); }
                catch (FormatException) { throw new FormatException($"'{token}' is not a note (C4, F#3, Bb5, C4+E4:2 or R:1)"); }
                // Transpose counts semitones: 12 doubles the frequency, and 3 takes 440 Hz to
                // about 523 Hz.
                freqs[i] = transpose == 0 ? f : f * MathF.Pow(2f, transpose / 12f);
            }
            return (freqs, beats);
        }

        /// <summary>
        /// The ring is in seconds and added after the beats are converted, because tempo does not
        /// change how long an instrument rings.
        /// </summary>
        public float End(SoundScore score) => (_at + _length) * score.SecondsPerBeat + Ring(_instrument);

        public void Render(SoundScore score, float[] buffer)
        {
            foreach (var (beat, freqs, beats) in _notes)
            {
                int start = score.SampleAt(_at + beat);
                // Holding for nine tenths of the length leaves a small gap, so repeated notes stay
                // apart. The struck and plucked instruments ignore it and decay on their own.
                float hold = beats * score.SecondsPerBeat * 0.9f;
                // A chord shares the part's level between its notes.
                float gain = _gain / MathF.Sqrt(freqs.Length);
                // Dividing by the square root gives each note of a four-note chord half the part's
                // level. The count cannot be 0, as Read leaves out empty entries.
                foreach (var f in freqs) Instruments.Note(buffer, start, _instrument, f, hold, gain, SampleRate);
            }
        }

        /// <summary>
        /// Seconds allowed after the last beat. It matters only when the file gives no Beats; notes
        /// that ring longer are cut at the buffer's end and softened by FadeEdges.
        /// </summary>
        private static float Ring(Instrument i) => i switch
        {
            Instrument.Bell => 1.5f,
            Instrument.Marimba or Instrument.Pluck => 0.8f,
            Instrument.Pad or Instrument.Bass => 0.4f,
            Instrument.SoftKick => 0.35f,
            _ => 0.1f,
        };
    }

    private sealed class ToneEvent : IEvent
    {
        private float _frequency, _beats, _gain, _at, _vibrato, _vibratoDepth;
        private Waveform _wave;
        private Envelope _envelope;

        public static ToneEvent Read(XElement e) => new()
        {
            _frequency = Frequency(e, "Hz", "Note") ?? throw new FormatException("<Tone> needs Hz or Note"),
            _beats = Positive(e, "Beats", 0.25f),
            _gain = Level(e, 0.5f),
            _at = NonNegative(e, "At", 0f),
            _wave = Enum<Waveform>(e, "Wave", Waveform.Sine),
            _envelope = ReadEnvelope(e, Envelope.Pluck),
            _vibrato = NonNegative(e, "Vibrato", 0f),
            _vibratoDepth = NonNegative(e, "VibratoDepth", 0.5f),
        };

        public float End(SoundScore score) => (_at + _beats) * score.SecondsPerBeat;

        public void Render(SoundScore score, float[] buffer)
        {
            float seconds = _beats * score.SecondsPerBeat;
            int start = score.SampleAt(_at);
            int n = (int)(seconds * SampleRate);
            double phase = 0;
            for (int i = 0; i < n && start + i < buffer.Length; i++)
            {
                float t = i / (float)SampleRate;
                // Vibrato multiplies this base by a power of two, so the swing is equal in pitch
                // both ways: half a semitone of depth moves 440 Hz between about 427 and 453 Hz.
                double f = _frequency;
                // Vibrato depth in semitones: a wobble rather than a beat.
                if (_vibrato > 0) f *= Math.Pow(2, _vibratoDepth / 12 * Math.Sin(2 * Math.PI * _vibrato * t));
                // Phase is summed step by step, not computed as frequency times time, so a
                // changing frequency bends the wave without jumps.
                phase += f / SampleRate;
                // Keeps the phase in 0..1, the range the Wave shapes are written for.
                phase -= Math.Floor(phase);
                if (start + i >= 0) buffer[start + i] += Wave(_wave, phase) * _gain * _envelope.LevelAt(t, seconds);
            }
        }
    }

    private sealed class SweepEvent : IEvent
    {
        private float _from, _to, _beats, _gain, _at;
        private Waveform _wave;
        private Envelope _envelope;

        public static SweepEvent Read(XElement e) => new()
        {
            _from = Frequency(e, "From", "FromNote") ?? throw new FormatException("<Sweep> needs From or FromNote"),
            _to = Frequency(e, "To", "ToNote") ?? throw new FormatException("<Sweep> needs To or ToNote"),
            _beats = Positive(e, "Beats", 0.1f),
            _gain = Level(e, 0.5f),
            _at = NonNegative(e, "At", 0f),
            _wave = Enum<Waveform>(e, "Wave", Waveform.Sine),
            _envelope = ReadEnvelope(e, Envelope.Hit),
        };

        public float End(SoundScore score) => (_at + _beats) * score.SecondsPerBeat;

        public void Render(SoundScore score, float[] buffer)
        {
            float seconds = _beats * score.SecondsPerBeat;
            int start = score.SampleAt(_at);
            int n = Math.Max(1, (int)(seconds * SampleRate));
            // Frequency returns no typed number of 0 or less, which a ratio between two pitches
            // needs.
            double ratio = _to / (double)_from, phase = 0;
            for (int i = 0; i < n && start + i < buffer.Length; i++)
            {
                // Moves by equal ratios, which the ear hears as an even glide: from 200 to 800 Hz
                // the midpoint is 400, not 500. The last step stops just short of the target.
                double f = _from * Math.Pow(ratio, i / (double)n);
                phase += f / SampleRate;
                phase -= Math.Floor(phase);
                buffer[start + i] += Wave(_wave, phase) * _gain * _envelope.LevelAt(i / (float)SampleRate, seconds);
            }
        }
    }

    private sealed class NoiseEvent : IEvent
    {
        private float _beats, _gain, _at;
        private NoiseColor _color;
        private Envelope _envelope;
        private int _seed;

        public static NoiseEvent Read(XElement e) => new()
        {
            _beats = Positive(e, "Beats", 0.05f),
            _gain = Level(e, 0.2f),
            _at = NonNegative(e, "At", 0f),
            _color = Enum<NoiseColor>(e, "Color", NoiseColor.Pink),
            _envelope = ReadEnvelope(e, Envelope.Hit),
            _seed = (int)Number(e, "Seed", 1f),
        };

        public float End(SoundScore score) => (_at + _beats) * score.SecondsPerBeat;

        public void Render(SoundScore score, float[] buffer)
        {
            float seconds = _beats * score.SecondsPerBeat;
            // Gain and envelope are handed to the generator, so the samples it returns are added
            // below as they are. The seed comes from the file, not from a clock, to keep rendering
            // repeatable.
            var noise = AudioSynth.Noise(seconds, _gain, _color, _envelope, _seed);
            var data = new float[noise.Samples];
            noise.GetData(data, 0);
            int start = score.SampleAt(_at);
            for (int i = 0; i < data.Length && start + i < buffer.Length; i++) buffer[start + i] += data[i];
        }
    }

    // ----- Attribute reading -----

    private static float Wave(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Sawtooth => (float)(2 * phase - 1),
        _ => (float)Math.Sin(phase * Math.PI * 2),
    };

    /// <summary>
    /// Takes a preset name, matched by exact case, or four numbers. A missing or blank attribute
    /// gives the event type's own default.
    /// </summary>
    private static Envelope ReadEnvelope(XElement e, Envelope fallback)
    {
        var text = (string?)e.Attribute("Envelope");
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        switch (text.Trim())
        {
            case "Flat": return Envelope.Flat;
            case "Pluck": return Envelope.Pluck;
            case "Soft": return Envelope.Soft;
            case "Hit": return Envelope.Hit;
        }
        var parts = text.Split(',');
        if (parts.Length == 4 && parts.All(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0))
        {
            var v = parts.Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            // Sustain is a level, so it is capped at 1, while the other three have no upper limit:
            // "0.01,0.1,2,0.2" gets a sustain of 1.
            return new Envelope(v[0], v[1], Math.Min(1f, v[2]), v[3]);
        }
        throw new FormatException($"Envelope '{text}' is neither Flat, Pluck, Soft, Hit nor 'attack,decay,sustain,release'");
    }

    /// <summary>
    /// The first attribute wins if both are present. Null means neither was given, which the
    /// callers turn into an error naming their element.
    /// </summary>
    private static float? Frequency(XElement e, string hzName, string noteName)
    {
        if (e.Attribute(hzName) is { } hz)
        {
            // "From"/"To" may hold a note name as well as a number.
            if (float.TryParse(hz.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0) return f;
            // Also reached by numbers that are 0 or negative, which are then tried as note names.
            try { return AudioSynth.NoteFrequency(hz.Value); }
            catch (FormatException) { throw new FormatException($"{hzName}=\"{hz.Value}\" is neither a frequency nor a note"); }
        }
        if (e.Attribute(noteName) is { } note)
        {
            try { return AudioSynth.NoteFrequency(note.Value); }
            catch (FormatException) { throw new FormatException($"{noteName}=\"{note.Value}\" is not a note"); }
        }
        return null;
    }

    /// <summary>
    /// Accepts a fraction or a plain number above 0: "3/2" is 1.5 beats. A fraction that fails
    /// falls through to the plain parse, which rejects the slash and so ends in the error.
    /// </summary>
    private static float ParseBeats(string text, string token)
    {
        int slash = text.IndexOf('/');
        if (slash > 0
            && float.TryParse(text[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)
            && float.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var den) && den > 0 && num > 0)
            return num / den;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var beats) && beats > 0) return beats;
        throw new FormatException($"'{token}' has no length in beats after ':' (such as 2, 0.5 or 1/3)");
    }

    private static float Number(XElement e, string name, float fallback)
    {
        var a = e.Attribute(name);
        if (a is null) return fallback;
        // The invariant culture makes "0.5" read alike on every machine. NaN must be refused here,
        // because it would slip through the comparisons in Positive and NonNegative.
        if (float.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw new FormatException($"{name}=\"{a.Value}\" of <{e.Name.LocalName}> is not a number");
    }

    /// <summary>
    /// Too loud is lowered to 1 without complaint, but a negative level is an error.
    /// </summary>
    private static float Level(XElement e, float fallback) => Math.Clamp(NonNegative(e, "Volume", fallback), 0f, 1f);

    private static float Positive(XElement e, string name, float fallback)
    {
        float v = Number(e, name, fallback);
        if (v <= 0) throw new FormatException($"{name} of <{e.Name.LocalName}> must be above 0");
        return v;
    }

    private static float NonNegative(XElement e, string name, float fallback)
    {
        float v = Number(e, name, fallback);
        if (v < 0) throw new FormatException($"{name} of <{e.Name.LocalName}> must not be negative");
        return v;
    }

    private static bool Bool(XElement e, string name, bool fallback)
    {
        var a = e.Attribute(name);
        if (a is null) return fallback;
        // Ignores case, so "True" works, but "1" and "yes" are rejected.
        if (bool.TryParse(a.Value, out var b)) return b;
        throw new FormatException($"{name}=\"{a.Value}\" of <{e.Name.LocalName}> is neither true nor false");
    }

    private static T Enum<T>(XElement e, string name, T fallback) where T : struct, System.Enum
    {
        var a = e.Attribute(name);
        if (a is null) return fallback;
        // TryParse also accepts any number as text, so IsDefined is needed to refuse one that
        // matches no member. System.Enum is written out because this method's own name hides it.
        if (System.Enum.TryParse<T>(a.Value, ignoreCase: false, out var v) && System.Enum.IsDefined(v)) return v;
        throw new FormatException($"{name}=\"{a.Value}\" of <{e.Name.LocalName}> is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }
}
