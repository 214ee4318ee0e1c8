/*
 * Builds the activity's clips in code from tones, sweeps and noise. Most methods combine
 * AudioSynth pieces, one after another with Sequence or on top of each other with Mix; EngineLoop
 * and Music fill their sample buffers themselves, because they must control where the loop ends.
 * LetterTrainSoundSet calls the makers and keeps the results, and Add files a clip in a bank under
 * the id it is to be found by.
 */
using Tallowick.Audio;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Activities.LetterTrain
{
    /// <summary>
    /// The letter train's synthesised sounds: engine loops (seamless, one bar long), horn toots, puffs, pops, wooden
    /// knocks, the friendly bulldozer beeper, the cheers and a small marimba tune for the background.
    /// </summary>
    public static class LetterTrainSounds
    {
        private const int Rate = AudioSynth.SampleRate;
        private static float N(string note) => AudioSynth.NoteFrequency(note);
        private static AudioClip Bell(string note, float seconds, float volume = 0.25f) => AudioSynth.Tone(N(note), seconds, volume, Waveform.Sine, Envelope.Pluck);

        /// <summary>A seamless engine loop: a low hum whose loudness pulses <paramref name="beats"/> times a second, with breathy noise on each pulse.</summary>
        public static AudioClip EngineLoop(string name, float hum, float beats, float noise, float volume, int seed)
        {
            // With a loop of one second, hum and beats in hertz are also the number of cycles in
            // the buffer.
            const float seconds = 1f;
            int frames = (int)(seconds * Rate);
            var data = new float[frames];
            // A fixed seed makes the breathy noise the same each time the clip is built.
            var rng = new Random(seed);
            // Whole cycles in the loop, so its end meets its start.
            float f = MathF.Round(hum * seconds) / seconds;
            // At least one pulse per loop: 0.3 beats would round to 0, the cosine would stay at 1
            // and the engine would drone at full strength.
            float b = MathF.Max(1f, MathF.Round(beats * seconds)) / seconds;
            float smooth = 0f;
            for (int i = 0; i < frames; i++)
            {
                float t = i / (float)Rate;
                float pulse = 0.5f + 0.5f * MathF.Cos(MathF.Tau * b * t);
                // Squaring narrows the peaks: 1 stays 1, but 0.5 falls to 0.25, so the beats sound
                // like separate chugs.
                pulse *= pulse;
                // The overtones are whole multiples of f, so they also complete whole cycles in
                // the loop. The weights add up to 1, which keeps the tone within -1 and 1.
                float tone = 0.6f * MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * f * t) + 0.1f * MathF.Sin(MathF.Tau * 3f * f * t);
                // A simple low-pass filter: each sample moves 15% of the way to a new random
                // value, which turns sharp hiss into soft breath.
                smooth += ((float)(rng.NextDouble() * 2 - 1) - smooth) * 0.15f;
                // Between pulses the hum keeps 55% of its level while the noise fades out
                // completely. The factor 2 makes up for some of the loudness lost in smoothing.
                data[i] = volume * ((0.55f + 0.45f * pulse) * tone + noise * pulse * smooth * 2f);
            }
            return AudioClip.FromSamples(name, data, 1, Rate);
        }

        /// <summary>
        /// The held versions raise both hum and pulse rate, for the train from 70 to 95 Hz and from
        /// 4 to 8 beats, so the engine seems to rev. The rates are whole numbers, so EngineLoop's
        /// rounding leaves them unchanged.
        /// </summary>
        public static AudioClip TrainLoop() => EngineLoop("train_engine", 70f, 4f, 0.8f, 0.3f, 3);
        public static AudioClip TrainHeld() => EngineLoop("train_held", 95f, 8f, 0.9f, 0.32f, 4);
        public static AudioClip TruckLoop() => EngineLoop("truck_engine", 48f, 6f, 0.35f, 0.3f, 5);
        public static AudioClip TruckHeld() => EngineLoop("truck_held", 66f, 11f, 0.4f, 0.32f, 6);
        public static AudioClip DozerLoop() => EngineLoop("dozer_engine", 40f, 5f, 0.5f, 0.32f, 7);
        public static AudioClip DozerHeld() => EngineLoop("dozer_held", 58f, 10f, 0.55f, 0.34f, 8);

        public static AudioClip EngineStart() => AudioSynth.Sweep(40, 90, 0.35f, 0.25f, Waveform.Triangle, Envelope.Soft, "engine_start");
        public static AudioClip EngineStop() => AudioSynth.Sweep(90, 38, 0.4f, 0.22f, Waveform.Triangle, Envelope.Soft, "engine_stop");

        /// <summary>A two-note steam whistle.</summary>
        public static AudioClip Toot(int variant) => variant == 0
            ? AudioSynth.Sequence("toot_0", Whistle("E5", "G5", 0.22f), Whistle("E5", "A5", 0.45f))
            : AudioSynth.Sequence("toot_1", Whistle("D5", "F5", 0.5f));

        /// <summary>
        /// Sounds both notes together as a chord and lays quiet pink noise of the same length over
        /// them as steam.
        /// </summary>
        private static AudioClip Whistle(string a, string b, float seconds) =>
            AudioSynth.Mix("whistle", (AudioSynth.Chord(new[] { N(a), N(b) }, seconds, 0.18f, Waveform.Triangle, Envelope.Soft), 1f),
                (AudioSynth.Noise(seconds, 0.05f, NoiseColor.Pink, Envelope.Soft, 9), 1f));

        public static AudioClip ChimneyPuff() => AudioSynth.Noise(0.18f, 0.22f, NoiseColor.Brown, Envelope.Pluck, 11, "chimney_puff");
        public static AudioClip BubblePuff() => AudioSynth.Sweep(300, 700, 0.12f, 0.18f, Waveform.Sine, Envelope.Pluck, "bubble_puff");
        public static AudioClip Pop() => AudioSynth.Mix("pop", (AudioSynth.Sweep(900, 1500, 0.06f, 0.3f, Waveform.Sine, Envelope.Hit), 1f),
            (AudioSynth.Noise(0.04f, 0.15f, NoiseColor.White, Envelope.Hit, 12), 1f));

        /// <summary>
        /// Indexes 0, 1 and 2 give the rising notes C6, E6 and G6; any other index also gets G6.
        /// </summary>
        public static AudioClip ConfettiPop(int i) => AudioSynth.Mix("confetti_" + i, (Bell(i switch { 0 => "C6", 1 => "E6", _ => "G6" }, 0.3f, 0.22f), 1f),
            (AudioSynth.Noise(0.08f, 0.12f, NoiseColor.White, Envelope.Hit, 20 + i), 1f));

        /// <summary>A wooden knock: a short pitched click with a touch of noise.</summary>
        public static AudioClip Knock(string name, float hz, float volume = 0.35f) =>
            AudioSynth.Mix(name, (AudioSynth.Tone(hz, 0.09f, volume, Waveform.Triangle, Envelope.Hit), 1f),
                (AudioSynth.Noise(0.05f, volume * 0.5f, NoiseColor.Pink, Envelope.Hit, (int)hz), 1f));

        public static AudioClip PickUp() => AudioSynth.Sweep(520, 880, 0.09f, 0.22f, Waveform.Sine, Envelope.Pluck, "pick_up");
        public static AudioClip Refuse() => AudioSynth.Sequence("refuse", AudioSynth.Tone(N("D4"), 0.12f, 0.22f, Waveform.Triangle, Envelope.Pluck),
            AudioSynth.Tone(N("A3"), 0.2f, 0.22f, Waveform.Triangle, Envelope.Pluck));
        public static AudioClip Tipping() => AudioSynth.Sweep(120, 220, 0.5f, 0.16f, Waveform.Square, Envelope.Soft, "tipping");
        public static AudioClip Beeper() => AudioSynth.Sequence("beeper", Bell("A5", 0.14f, 0.2f), AudioSynth.Silence(0.08f), Bell("A5", 0.14f, 0.2f));

        /// <summary>
        /// Three short notes take 0.3 seconds, then the full chord rings for 0.8.
        /// </summary>
        public static AudioClip Complete() => AudioSynth.Sequence(Velk.LetterTrain.GameController.activityComplete, Bell("C5", 0.1f), Bell("E5", 0.1f), Bell("G5", 0.1f),
            AudioSynth.Chord(new[] { N("C5"), N("E5"), N("G5"), N("C6") }, 0.8f, 0.22f, Waveform.Sine, Envelope.Pluck));
        /// <summary>
        /// The notes last 0.86 seconds, so they finish inside the 1.1 seconds of noise beneath
        /// them.
        /// </summary>
        public static AudioClip Cheer() => AudioSynth.Mix(Velk.LetterTrain.GameController.confetti_cheer,
            (AudioSynth.Noise(1.1f, 0.12f, NoiseColor.Pink, Envelope.Soft, 30), 1f),
            (AudioSynth.Sequence("cheer_notes", Bell("G5", 0.12f), Bell("C6", 0.12f), Bell("E6", 0.12f), Bell("G6", 0.5f)), 1f));

        /// <summary>An eight-second marimba tune, bright and calm, that loops.</summary>
        public static AudioClip Music()
        {
            // One entry per beat: 16 entries of 0.5 seconds make the 8 seconds. An entry without a
            // name is a rest.
            string[] melody = { "C5", "E5", "G5", "E5", "F5", "A5", "G5", "E5", "D5", "F5", "E5", "C5", "D5", "G4", "C5", "" };
            // Each bass note covers two beats, so this array must stay half as long as the melody,
            // or the bass ends early or is cut off.
            string[] bass = { "C3", "C3", "F3", "F3", "G3", "G3", "C3", "G3" };
            const float beat = 0.5f;
            int frames = (int)(melody.Length * beat * Rate);
            var data = new float[frames];
            // Adds a clip to the buffer from a given second on, on top of what is there, and drops
            // whatever would run past the end. Samples are copied one to one, so the clip must be
            // mono like the result.
            void Add(AudioClip clip, float at, float gain)
            {
                var s = new float[clip.Samples * clip.Channels];
                clip.GetData(s, 0);
                int start = (int)(at * Rate);
                for (int i = 0; i < s.Length && start + i < frames; i++) data[start + i] += s[i] * gain;
            }
            // A note lasts 0.475 seconds of its 0.5 second beat, so it ends before the next begins
            // and nothing is cut at the loop's end. The bass below leaves the same kind of gap,
            // 0.95 of 1 second.
            for (int i = 0; i < melody.Length; i++)
                if (melody[i].Length > 0) Add(AudioSynth.Tone(N(melody[i]), beat * 0.95f, 0.16f, Waveform.Sine, Envelope.Pluck), i * beat, 1f);
            for (int i = 0; i < bass.Length; i++)
                Add(AudioSynth.Tone(N(bass[i]), beat * 1.9f, 0.12f, Waveform.Triangle, Envelope.Pluck), i * beat * 2f, 1f);
            return AudioClip.FromSamples(Velk.LetterTrain.GameController.backgroundMusicKey, data, 1, Rate);
        }

        /// <summary>Adds a clip to a bank under an id.</summary>
        public static void Add(AudioSourceAsset bank, string id, AudioClip clip, bool loop = false, float volume = 1f) =>
            bank.Assets.Add(new AudioSourceAsset.AudioAsset
            {
                AudioDescription = id,
                AudioAssetType = loop ? AudioSourceAsset.AudioAssetType.Loop : AudioSourceAsset.AudioAssetType.OneShot,
                AudioClip01 = clip,
                Volume = volume,
            });
    }
}
