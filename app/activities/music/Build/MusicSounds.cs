using Tallowick.Core;
using Velk.Music;
using Velk.Music.Drums;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Music
{
    /// <summary>
    /// The music activities' sounds, synthesised on first use and kept for the run: note banks of three instruments
    /// (C2 to C5, naturals and semitones, tuned to A4 = 440 Hz), the drum bank, the metronome click, the pop of a note
    /// appearing and the bear's contented hums.
    /// </summary>
    public static class MusicSounds
    {
        public const int Rate = 48000;
        public enum Instrument { Piano, Marimba, MusicBox }

        private sealed class Cache
        {
            public readonly Dictionary<Instrument, MusicNoteBank> Banks = new();
            public DrumNoteBank? Drums;
            public AudioClip? Click, Pop;
            public List<AudioClip>? Hums;
        }

        private static readonly AppSlot<Cache> CacheSlot = AppSlot<Cache>.Made(() => new Cache());

        /// <summary>The MIDI number of a note in an octave (C4 = 60).</summary>
        public static int Midi(MusicNote note, int octave) => 12 * (octave + 1) + PitchClass(note);

        /// <summary>Semitones above C.</summary>
        public static int PitchClass(MusicNote note) => note switch
        {
            MusicNote.C => 0, MusicNote.C_Sharp => 1, MusicNote.D => 2, MusicNote.D_Sharp => 3, MusicNote.E => 4,
            MusicNote.F => 5, MusicNote.F_Sharp => 6, MusicNote.G => 7, MusicNote.G_Sharp => 8, MusicNote.A => 9,
            MusicNote.A_Sharp => 10, _ => 11,
        };

        public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

        public static readonly MusicNote[] Naturals = { MusicNote.C, MusicNote.D, MusicNote.E, MusicNote.F, MusicNote.G, MusicNote.A, MusicNote.B };
        public static readonly MusicNote[] Semitones = { MusicNote.C_Sharp, MusicNote.D_Sharp, MusicNote.F_Sharp, MusicNote.G_Sharp, MusicNote.A_Sharp };

        public static MusicNoteBank Bank(Instrument instrument)
        {
            var cache = CacheSlot.Value;
            if (cache.Banks.TryGetValue(instrument, out var bank)) return bank;
            bank = new MusicNoteBank { Name = instrument.ToString() };
            for (int octave = 2; octave <= 4; octave++)
                foreach (var n in Naturals) bank.scaleAudios.Add(Note(instrument, Midi(n, octave)));
            bank.scaleAudios.Add(Note(instrument, Midi(MusicNote.C, 5)));
            for (int octave = 2; octave <= 4; octave++)
                foreach (var n in Semitones) bank.semitoneBank.scaleAudios.Add(Note(instrument, Midi(n, octave)));
            cache.Banks[instrument] = bank;
            return bank;
        }

        /// <summary>One note of an instrument: partials with their own decays, a soft attack and a clean tail.</summary>
        public static AudioClip Note(Instrument instrument, int midi)
        {
            float f = Frequency(midi);
            var (seconds, partials) = instrument switch
            {
                // A soft piano: harmonics that fade faster the higher they are, a little brightness on the strike.
                Instrument.Piano => (1.4f, new (float ratio, float amp, float decay)[] { (1, 1f, 2.2f), (2, 0.45f, 3.5f), (3, 0.22f, 5f), (4, 0.12f, 7f), (5, 0.06f, 9f) }),
                // A marimba: the bar's fundamental, its fourth partial and a touch of the tenth, all dying quickly.
                Instrument.Marimba => (0.9f, new (float, float, float)[] { (1, 1f, 5f), (3.93f, 0.35f, 14f), (9.2f, 0.08f, 30f) }),
                // A music box: a bright tine with an inharmonic shimmer and a long ring.
                _ => (1.2f, new (float, float, float)[] { (1, 1f, 3f), (2.76f, 0.3f, 6f), (5.4f, 0.12f, 10f), (8.9f, 0.05f, 16f) }),
            };
            int n = (int)(seconds * Rate);
            var data = new float[n];
            foreach (var (ratio, amp, decay) in partials)
            {
                double w = 2 * Math.PI * f * ratio / Rate;
                if (f * ratio > Rate * 0.45) continue;
                // Rotation recurrence: one multiply-add per sample instead of a sine.
                double c = Math.Cos(w), s = Math.Sin(w), x = 1, y = 0;
                double k = Math.Exp(-decay / Rate), env = amp;
                for (int i = 0; i < n; i++)
                {
                    data[i] += (float)(y * env);
                    double nx = x * c - y * s;
                    y = x * s + y * c;
                    x = nx;
                    env *= k;
                }
            }
            // Attack of 3 ms, release over the last 60 ms, and a level that keeps low notes as loud as high ones.
            int attack = Rate * 3 / 1000, release = Rate * 60 / 1000;
            float gain = 0.32f;
            for (int i = 0; i < n; i++)
            {
                float a = i < attack ? i / (float)attack : 1f;
                float r = i > n - release ? (n - i) / (float)release : 1f;
                data[i] *= a * r * gain;
            }
            return AudioClip.FromSamples(instrument + "_" + midi, data, 1, Rate);
        }

        public static DrumNoteBank Drums()
        {
            var cache = CacheSlot.Value;
            if (cache.Drums is not null) return cache.Drums;
            var bank = new DrumNoteBank();
            bank.drumSounds.Add(Drum("Snare", 190f, 170f, 0.28f, 0.65f, 14f));
            bank.drumSounds.Add(Drum("TomLow", 105f, 80f, 0.55f, 0.08f, 6f));
            bank.drumSounds.Add(Drum("TomMid", 145f, 110f, 0.45f, 0.08f, 7f));
            bank.drumSounds.Add(Drum("TomHigh", 200f, 155f, 0.38f, 0.08f, 8f));
            return cache.Drums = bank;
        }

        /// <summary>A drum: a pitch that falls from its strike, with a share of filtered noise (the snare's wires).</summary>
        private static AudioClip Drum(string name, float fromHz, float toHz, float seconds, float noise, float decay)
        {
            int n = (int)(seconds * Rate);
            var data = new float[n];
            var rng = new System.Random(name.Length * 7919);
            double phase = 0, lp = 0;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float hz = toHz + (fromHz - toHz) * MathF.Exp(-t * 30f);
                phase += 2 * Math.PI * hz / Rate;
                float env = MathF.Exp(-t * decay);
                double white = rng.NextDouble() * 2 - 1;
                lp += (white - lp) * 0.35;
                float v = (float)(Math.Sin(phase) * (1 - noise) + lp * noise * 1.6) * env;
                float attack = Math.Min(1f, i / (Rate * 0.0015f));
                data[i] = v * attack * 0.55f;
            }
            return AudioClip.FromSamples(name, data, 1, Rate);
        }

        /// <summary>The metronome's click: a short wooden tick that starts at full strength on its first sample.</summary>
        public static AudioClip Click()
        {
            var cache = CacheSlot.Value;
            if (cache.Click is not null) return cache.Click;
            int n = Rate * 40 / 1000;
            var data = new float[n];
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Exp(-t * 160f);
                data[i] = (MathF.Cos(2 * MathF.PI * 1750f * t) * 0.7f + MathF.Cos(2 * MathF.PI * 3300f * t) * 0.3f) * env * 0.5f;
            }
            return cache.Click = AudioClip.FromSamples("MetronomeClick", data, 1, Rate);
        }

        /// <summary>The soft pop of a note appearing: a quick upward bubble.</summary>
        public static AudioClip Pop()
        {
            var cache = CacheSlot.Value;
            return cache.Pop ??= AudioSynth.Sweep(420f, 980f, 0.09f, 0.28f, Waveform.Sine, Envelope.Pluck, "NotePop");
        }

        /// <summary>The bear's contented hums while it is stroked.</summary>
        public static List<AudioClip> Hums()
        {
            var cache = CacheSlot.Value;
            if (cache.Hums is not null) return cache.Hums;
            var list = new List<AudioClip>();
            foreach (var (from, to) in new[] { (180f, 150f), (200f, 240f) })
            {
                int n = (int)(0.7f * Rate);
                var data = new float[n];
                double phase = 0;
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)Rate;
                    float hz = from + (to - from) * t / 0.7f + 6f * MathF.Sin(2 * MathF.PI * 5f * t);
                    phase += 2 * Math.PI * hz / Rate;
                    float env = MathF.Sin(MathF.PI * t / 0.7f);
                    data[i] = (float)(Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.1 * Math.Sin(3 * phase)) * env * 0.22f;
                }
                list.Add(AudioClip.FromSamples("BearHum" + list.Count, data, 1, Rate));
            }
            return cache.Hums = list;
        }
    }
}
