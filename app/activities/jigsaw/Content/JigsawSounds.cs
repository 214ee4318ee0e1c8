/*
 * Synthesises the jigsaw's audio clips in code and hands chosen ones to game objects. Create fills
 * a dictionary of clips by key, building the wooden clicks through Knock and every pitch through
 * N; JigsawRunState calls it on first use and keeps the result. Bank then puts an audio component
 * on an object and copies in the clips for the keys asked for, so a key has to be in Create's
 * dictionary before a bank can name it.
 */
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>The jigsaw's sounds, synthesised once: soft wooden clicks for a piece set down, a low bump for a miss,
    /// a rising chime when the picture is whole, popping spouts and a little cheer for the confetti.</summary>
    public static class JigsawSounds
    {
        private static float N(string note) => AudioSynth.NoteFrequency(note);

        /// <summary>
        /// The noise is seeded with the length of the note's name. The notes used here all have two
        /// characters, so the seed is 2 each time and only the pitch of the tone tells the clicks
        /// apart.
        /// </summary>
        private static AudioClip Knock(string note, string name) => AudioSynth.Mix(name,
            (AudioSynth.Tone(N(note), 0.16f, 0.3f, Waveform.Triangle, Envelope.Pluck), 1f),
            (AudioSynth.Noise(0.03f, 0.12f, NoiseColor.Pink, Envelope.Hit, seed: note.Length), 1f));

        public static Dictionary<string, AudioClip> Create()
        {
            var placements = new[] { "C5", "E5", "G5", "A5" };
            var d = new Dictionary<string, AudioClip>(StringComparer.OrdinalIgnoreCase)
            {
                ["pick_up"] = AudioSynth.Sweep(520f, 780f, 0.08f, 0.18f, Waveform.Sine, Envelope.Pluck, "jigsaw_pick_up"),
                ["placement_wrong"] = AudioSynth.Sweep(260f, 190f, 0.14f, 0.22f, Waveform.Triangle, Envelope.Pluck, "jigsaw_placement_wrong"),
                ["puzzle_complete"] = AudioSynth.Sequence("jigsaw_puzzle_complete",
                    AudioSynth.Tone(N("C5"), 0.12f, 0.25f, Waveform.Sine, Envelope.Pluck), AudioSynth.Tone(N("E5"), 0.12f, 0.25f, Waveform.Sine, Envelope.Pluck),
                    AudioSynth.Tone(N("G5"), 0.12f, 0.25f, Waveform.Sine, Envelope.Pluck), AudioSynth.Chord(new[] { N("C6"), N("E6"), N("G6") }, 0.5f, 0.22f, Waveform.Sine, Envelope.Soft)),
                ["confetti_cheer"] = AudioSynth.Mix("jigsaw_confetti_cheer",
                    (AudioSynth.Noise(0.9f, 0.09f, NoiseColor.Pink, Envelope.Soft, seed: 7), 1f),
                    (AudioSynth.Sweep(420f, 640f, 0.6f, 0.08f, Waveform.Triangle, Envelope.Soft), 1f)),
                ["settings_clicked"] = Knock("A5", "jigsaw_settings_clicked"),
                ["item_selected"] = Knock("E5", "jigsaw_item_selected"),
            };
            // The four notes give placement_01 (C5) to placement_04 (A5). The zero is literal, so
            // a tenth note would become placement_010.
            for (int i = 0; i < placements.Length; i++) d["placement_0" + (i + 1)] = Knock(placements[i], "jigsaw_placement_0" + (i + 1));
            // The number also shifts the sound: spout 1 sweeps from 300 to 900 Hz with seed 21,
            // spout 2 from 600 to 1800 Hz with seed 22.
            for (int i = 1; i <= 2; i++)
                d["confetti_spout_0" + i] = AudioSynth.Mix("jigsaw_confetti_spout_0" + i,
                    (AudioSynth.Noise(0.25f, 0.16f, NoiseColor.White, Envelope.Pluck, seed: 20 + i), 1f),
                    (AudioSynth.Sweep(300f * i, 900f * i, 0.2f, 0.1f, Waveform.Sine, Envelope.Pluck), 1f));
            return d;
        }

        /// <summary>A sound bank on <paramref name="go"/> with the given keys of the jigsaw's sounds.</summary>
        public static Tallowick.Audio.AudioSourceAsset Bank(GameObject go, IReadOnlyDictionary<string, AudioClip> sounds, params string[] keys)
        {
            var bank = go.AddComponent<Tallowick.Audio.AudioSourceAsset>();
            // The bank keeps the order of the keys, and a key missing from the dictionary throws
            // here.
            foreach (var key in keys)
                bank.Assets.Add(new Tallowick.Audio.AudioSourceAsset.AudioAsset { AudioDescription = key, AudioClip01 = sounds[key], Volume = 0.9f });
            return bank;
        }
    }
}
