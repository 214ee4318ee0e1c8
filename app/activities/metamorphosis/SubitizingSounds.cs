/*
 * Synthesises short effects from sweeps, tones and noise, without loading audio files. Each method
 * builds its clip anew on every call and caches nothing here, so a caller that plays a sound often
 * should keep the clip. Melodies are strung together from Bell tones, and methods with an index
 * shift the pitch and put the index in the clip name.
 */
using Wumblet.Engine.Audio;
using Velk;
using Velk.Subitizing;

namespace Wumblet.App.Activities.Metamorphosis
{
    /// <summary>The synthesised effects of the subitizing stage and the garden (bright, short, never harsh).</summary>
    public static class SubitizingSounds
    {
        private static float N(string note) => AudioSynth.NoteFrequency(note);

        /// <summary>
        /// Variant 0 is a rising arpeggio; any other number gives three quick notes that end in a
        /// chord.
        /// </summary>
        public static AudioClip Win(int variant) => variant == 0
            ? AudioSynth.Sequence("win0", Bell("C5", 0.12f), Bell("E5", 0.12f), Bell("G5", 0.12f), Bell("C6", 0.4f))
            : AudioSynth.Sequence("win1", Bell("G5", 0.1f), Bell("E5", 0.1f), Bell("G5", 0.1f), AudioSynth.Chord(new[] { N("C5"), N("E5"), N("G5"), N("C6") }, 0.5f, 0.3f, Waveform.Sine, Envelope.Pluck));

        public static AudioClip CardPop() => AudioSynth.Sweep(380f, 900f, 0.1f, 0.35f, Waveform.Sine, Envelope.Pluck, "card_pop");
        public static AudioClip CardPopOut() => AudioSynth.Sweep(820f, 360f, 0.12f, 0.3f, Waveform.Sine, Envelope.Pluck, "card_pop_out");
        public static AudioClip CardCloseAll() => AudioSynth.Mix("card_close_all", (AudioSynth.Sweep(700f, 260f, 0.25f, 0.3f, Waveform.Triangle, Envelope.Soft), 1f), (AudioSynth.Noise(0.2f, 0.08f, NoiseColor.Pink, Envelope.Hit), 1f));
        public static AudioClip CardNegative() => AudioSynth.Sequence("card_negative", AudioSynth.Tone(N("E4"), 0.1f, 0.25f, Waveform.Triangle, Envelope.Pluck), AudioSynth.Tone(N("C4"), 0.16f, 0.25f, Waveform.Triangle, Envelope.Pluck));
        public static AudioClip SignBoing() => AudioSynth.Sweep(160f, 420f, 0.35f, 0.35f, Waveform.Sine, new Envelope(0.005f, 0.2f, 0.3f, 0.1f), "sign_boing");
        /// <summary>
        /// Both ends of the sweep are scaled alike, so each pop rises one octave whatever the
        /// index. Index 2 starts at 1.24 times C5.
        /// </summary>
        public static AudioClip FoodPop(int i) => AudioSynth.Sweep(N("C5") * (1f + 0.12f * i), N("C6") * (1f + 0.12f * i), 0.09f, 0.32f, Waveform.Sine, Envelope.Pluck, "food_pop_" + i);
        public static AudioClip CocoonLift() => AudioSynth.Sweep(180f, 640f, 1.4f, 0.25f, Waveform.Triangle, Envelope.Soft, "cocoon_lift");
        public static AudioClip Transformation() => AudioSynth.Sequence("transformation", Bell("C5", 0.09f), Bell("E5", 0.09f), Bell("G5", 0.09f), Bell("C6", 0.09f), Bell("E6", 0.09f), Bell("G6", 0.5f));
        /// <summary>
        /// Falls in pitch, and the start climbs faster than the end: index 0 goes from 300 to 180
        /// Hz, index 2 from 420 to 260.
        /// </summary>
        public static AudioClip Seed(int i) => AudioSynth.Sweep(300f + 60f * i, 180f + 40f * i, 0.18f, 0.3f, Waveform.Sine, Envelope.Pluck, "seed_" + i);
        public static AudioClip Grow(int i) => AudioSynth.Sweep(N("G4") * (1f + 0.1f * i), N("G5") * (1f + 0.1f * i), 0.6f, 0.25f, Waveform.Sine, Envelope.Soft, "grow_" + i);
        /// <summary>
        /// Index 0 rises from A5 to E6, any other from B5 to D6.
        /// </summary>
        public static AudioClip IdleWarning(int i) => AudioSynth.Sequence("idle_" + i, Bell(i == 0 ? "A5" : "B5", 0.08f), Bell(i == 0 ? "E6" : "D6", 0.2f));
        public static AudioClip StrawberryPop() => AudioSynth.Sweep(500f, 1200f, 0.08f, 0.35f, Waveform.Sine, Envelope.Hit, "strawberry_pop");
        public static AudioClip EndOfDay() => AudioSynth.Sequence("end_of_day", Bell("G5", 0.3f), Bell("E5", 0.3f), Bell("C5", 0.6f));
        public static AudioClip CanPickup() => AudioSynth.Sweep(300f, 520f, 0.12f, 0.25f, Waveform.Triangle, Envelope.Pluck, "can_pickup");
        /// <summary>
        /// The flat envelope does not fade at the ends, so repeating the clip leaves no dip in
        /// loudness; CanFinish uses a soft envelope for the close.
        /// </summary>
        public static AudioClip CanLoop() => AudioSynth.Noise(1f, 0.12f, NoiseColor.Pink, Envelope.Flat, 5, "can_pour");
        public static AudioClip CanFinish() => AudioSynth.Noise(0.3f, 0.1f, NoiseColor.Pink, Envelope.Soft, 6, "can_finish");
        public static AudioClip Crawl() => AudioSynth.Noise(1f, 0.05f, NoiseColor.Brown, Envelope.Flat, 9, "ladybug_crawl");

        /// <summary>
        /// The shared voice of the melodies: a plucked sine at a fixed level, so notes differ in
        /// pitch and length alone.
        /// </summary>
        private static AudioClip Bell(string note, float seconds) => AudioSynth.Tone(N(note), seconds, 0.28f, Waveform.Sine, Envelope.Pluck);
    }
}
