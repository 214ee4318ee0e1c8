using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Activities.BuildingBlocks
{
    /// <summary>
    /// The sandbox's synthesised sounds: wooden knocks graded by strength (natural style), soft marimba notes of a
    /// pentatonic scale (musical style), one bell per menu colour and the umbrella's whoosh.
    /// </summary>
    public static class BlockSounds
    {
        private const int Rate = AudioSynth.SampleRate;

        /// <summary>Decaying modes of a struck body (frequency, gain, decay per second) over a short click of noise.</summary>
        public static AudioClip Struck(string name, float seconds, float click, int seed, params (float hz, float gain, float decay)[] modes)
        {
            var data = new float[(int)(seconds * Rate)];
            var rng = new System.Random(seed);
            for (int i = 0; i < data.Length; i++)
            {
                float t = i / (float)Rate;
                float s = 0f;
                foreach (var (hz, gain, decay) in modes) s += gain * MathF.Exp(-decay * t) * MathF.Sin(MathF.Tau * hz * t);
                s += click * (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 400f);
                float attack = MathF.Min(1f, t / 0.002f);
                data[i] = s * attack;
            }
            return AudioClip.FromSamples(name, data, 1, Rate);
        }

        public static AudioClip KnockHeavy() => Struck("BlockKnockHeavy", 0.35f, 0.25f, 1, (180f, 0.45f, 22f), (410f, 0.3f, 35f), (930f, 0.12f, 60f));
        public static AudioClip KnockMedium() => Struck("BlockKnockMedium", 0.25f, 0.18f, 2, (320f, 0.32f, 32f), (760f, 0.2f, 50f), (1650f, 0.08f, 80f));
        public static AudioClip KnockLight() => Struck("BlockKnockLight", 0.16f, 0.12f, 3, (620f, 0.2f, 45f), (1420f, 0.12f, 70f), (2900f, 0.05f, 110f));

        private static readonly int[] Pentatonic = { 60, 62, 64, 67, 69, 72, 74, 76 };

        /// <summary>Marimba-like notes, one per pentatonic degree: a warm fundamental and its bright fourth partial.</summary>
        public static AudioClip[] MusicalDrops()
        {
            var clips = new AudioClip[Pentatonic.Length];
            for (int k = 0; k < clips.Length; k++)
            {
                float f = AudioSynth.NoteFrequency(Pentatonic[k]);
                clips[k] = Struck("BlockNote" + k, 0.7f, 0.04f, 10 + k, (f, 0.4f, 6f), (f * 4f, 0.1f, 25f), (f * 9.9f, 0.03f, 60f));
            }
            return clips;
        }

        /// <summary>One bell per colour of the menu: rising notes so the cycle can be heard.</summary>
        public static AudioClip[] MenuCycling(int count)
        {
            var clips = new AudioClip[count];
            for (int k = 0; k < count; k++)
            {
                float f = AudioSynth.NoteFrequency(Pentatonic[k % Pentatonic.Length] + 12);
                clips[k] = Struck("MenuColour" + k, 0.4f, 0f, 20 + k, (f, 0.25f, 9f), (f * 2.76f, 0.08f, 20f));
            }
            return clips;
        }

        public static AudioClip UmbrellaOpen() => AudioSynth.Sweep(300f, 900f, 0.35f, 0.2f, Waveform.Sine, Envelope.Soft, "UmbrellaOpen");
        public static AudioClip UmbrellaClose() => AudioSynth.Sweep(800f, 320f, 0.3f, 0.18f, Waveform.Sine, Envelope.Soft, "UmbrellaClose");
    }
}
