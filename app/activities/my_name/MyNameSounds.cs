/*
 * Turns short string ids into sound effects that are computed from tones, sweeps and noise instead
 * of being loaded from audio files. A scene builder names the ids it wants, and they come back
 * either as a plain clip array for random picking or as one-shot entries in a sound bank, keyed by
 * the same id. Both routes go through one switch that holds the recipe for each id. No state is
 * kept here, so asking again for an id runs its recipe again.
 */
using Tallowick.Audio;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Activities.MyName
{
    /// <summary>The synthesised effects of the my-name scenes, by the ids they are played by.</summary>
    public static class MyNameSounds
    {
        /// <summary>
        /// The constants serve both as the switch labels in Make and as the descriptions stored in
        /// a bank, so a new effect needs a constant here and an arm there.
        /// </summary>
        public const string Click = "click";
        public const string ClickedButton = "clicked_button";
        public const string ToggleCase = "toggle_case";
        public const string KidsExit = "kids_exit";
        public const string KidsPrompt = "kids_prompt";
        public const string Rocking = "rocking";
        public const string ActivityComplete = "activity_complete";
        public const string Tap = "letter_tap";
        public const string Attach = "peg_attach";
        public const string Detach = "peg_detach";
        public const string Boing = "line_boing";
        public const string SmallSplash = "splash_small";
        public const string BigSplash = "splash_big";
        public const string Jump = "fish_jump";
        /// <summary>
        /// A second take on the tap: the sweep runs from 600 to 1050 in 0.11 s, against 500 to 900
        /// in 0.12 s for the first, so that two taps in a row can differ.
        /// </summary>
        public const string Tap2 = "letter_tap_2";
        public const string Boing2 = "line_boing_2";
        public const string SmallSplash2 = "splash_small_2";
        public const string BigSplash2 = "splash_big_2";
        public const string GoingUp = "water_up";
        public const string GoingDown = "water_down";

        private static float N(string note) => AudioSynth.NoteFrequency(note);
        /// <summary>
        /// One plucked sine note, the building block of the little melodies. It carries no id of
        /// its own; the Sequence or Mix around it gets the id.
        /// </summary>
        private static AudioClip Bell(string note, float seconds, float volume = 0.3f) => AudioSynth.Tone(N(note), seconds, volume, Waveform.Sine, Envelope.Pluck);

        /// <summary>
        /// An id without an arm does not throw: it yields 0.05 s of silence under that id, so a
        /// mistyped id shows up as a missing sound and not as an error. Sequences play their parts
        /// one after another, so ClickedButton lasts about 0.08 + 0.16 = 0.24 s, while mixes lay
        /// theirs over each other.
        /// </summary>
        public static AudioClip Make(string id) => id switch
        {
            Click => AudioSynth.Mix(Click, (AudioSynth.Noise(0.03f, 0.25f, NoiseColor.White, Envelope.Hit), 1f), (AudioSynth.Tone(N("A6"), 0.03f, 0.1f, Waveform.Sine, Envelope.Hit), 1f)),
            ClickedButton => AudioSynth.Sequence(ClickedButton, Bell("G5", 0.08f), Bell("C6", 0.16f)),
            ToggleCase => AudioSynth.Sequence(ToggleCase, Bell("E5", 0.07f, 0.25f), Bell("A5", 0.12f, 0.25f)),
            KidsExit => AudioSynth.Sweep(700, 260, 0.45f, 0.25f, Waveform.Sine, Envelope.Soft, KidsExit),
            KidsPrompt => AudioSynth.Sequence(KidsPrompt, Bell("C5", 0.1f, 0.22f), Bell("E5", 0.1f, 0.22f), Bell("G5", 0.25f, 0.22f)),
            Rocking => AudioSynth.Sequence(Rocking, Bell("G5", 0.1f), Bell("E5", 0.1f), Bell("G5", 0.2f)),
            ActivityComplete => AudioSynth.Sequence(ActivityComplete, Bell("C5", 0.09f), Bell("E5", 0.09f), Bell("G5", 0.09f),
                AudioSynth.Chord(new[] { N("C5"), N("E5"), N("G5"), N("C6") }, 0.7f, 0.25f, Waveform.Sine, Envelope.Pluck)),
            Tap => AudioSynth.Sweep(500, 900, 0.12f, 0.3f, Waveform.Sine, Envelope.Pluck, Tap),
            Attach => AudioSynth.Mix(Attach, (AudioSynth.Noise(0.05f, 0.3f, NoiseColor.White, Envelope.Hit), 1f), (Bell("C6", 0.12f, 0.2f), 1f)),
            Detach => AudioSynth.Sweep(900, 400, 0.15f, 0.25f, Waveform.Triangle, Envelope.Pluck, Detach),
            Boing => AudioSynth.Sweep(180, 420, 0.5f, 0.35f, Waveform.Sine, Envelope.Pluck, Boing),
            SmallSplash => AudioSynth.Noise(0.25f, 0.2f, NoiseColor.Pink, Envelope.Pluck, 3, SmallSplash),
            BigSplash => AudioSynth.Noise(0.5f, 0.35f, NoiseColor.Pink, Envelope.Pluck, 4, BigSplash),
            Jump => AudioSynth.Sweep(300, 1200, 0.3f, 0.3f, Waveform.Sine, Envelope.Pluck, Jump),
            Tap2 => AudioSynth.Sweep(600, 1050, 0.11f, 0.3f, Waveform.Sine, Envelope.Pluck, Tap2),
            Boing2 => AudioSynth.Sweep(150, 360, 0.55f, 0.35f, Waveform.Sine, Envelope.Pluck, Boing2),
            SmallSplash2 => AudioSynth.Noise(0.2f, 0.2f, NoiseColor.Pink, Envelope.Pluck, 5, SmallSplash2),
            BigSplash2 => AudioSynth.Noise(0.6f, 0.35f, NoiseColor.Brown, Envelope.Pluck, 6, BigSplash2),
            GoingUp => AudioSynth.Sweep(380, 820, 0.14f, 0.15f, Waveform.Sine, Envelope.Pluck, GoingUp),
            GoingDown => AudioSynth.Sweep(760, 300, 0.18f, 0.15f, Waveform.Sine, Envelope.Pluck, GoingDown),
            _ => AudioSynth.Silence(0.05f, id),
        };

        /// <summary>The clips of a random list (a sound drawn from it never repeats the one before).</summary>
        public static AudioClip[] List(params string[] ids) => ids.Select(Make).ToArray();

        /// <summary>Adds the given effects to a sound bank.</summary>
        public static void Fill(AudioSourceAsset bank, params string[] ids)
        {
            // The clips are made on the spot, so the cost falls on the caller while its scene is
            // being built. An id given twice is added twice, and an empty list leaves the bank as
            // it was.
            foreach (var id in ids)
                bank.Assets.Add(new AudioSourceAsset.AudioAsset { AudioDescription = id, AudioAssetType = AudioSourceAsset.AudioAssetType.OneShot, AudioClip01 = Make(id) });
        }
    }
}
