/*
 * Synthesises the coding game's sound effects from tones, sweeps and noise, with no audio files
 * involved. Three private helpers supply the building blocks: N turns a note name into a
 * frequency, Bell makes a plucked sine note and Click a short tick, and the public methods join
 * these or call AudioSynth directly. Nothing is cached here, so each call asks for the clip anew;
 * callers should keep the result in a field, as CodingStage does.
 */
using Wumblet.Engine.Audio;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>The coding game's synthesised effects: short, bright and soft (clockwork clicks, pops, chimes, a gentle boing).</summary>
    public static class CodingSounds
    {
        private static float N(string note) => AudioSynth.NoteFrequency(note);
        private static AudioClip Bell(string note, float seconds, float volume = 0.26f) => AudioSynth.Tone(N(note), seconds, volume, Waveform.Sine, Envelope.Pluck);
        /// <summary>
        /// Two layers start together: a 0.03 s triangle tone gives the pitch and a quieter 0.02 s
        /// burst of noise gives the attack.
        /// </summary>
        private static AudioClip Click(float hz, string name) => AudioSynth.Mix(name, (AudioSynth.Tone(hz, 0.03f, 0.25f, Waveform.Triangle, Envelope.Hit), 1f), (AudioSynth.Noise(0.02f, 0.08f, NoiseColor.Pink, Envelope.Hit), 1f));

        /// <summary>
        /// Four clicks rising from 1800 to 2500 Hz with three gaps of 0.05 s, about 0.27 s in all.
        /// </summary>
        public static AudioClip WindUp() => AudioSynth.Sequence("coding_windup", Click(1800f, "c1"), AudioSynth.Silence(0.05f), Click(2000f, "c2"), AudioSynth.Silence(0.05f), Click(2200f, "c3"), AudioSynth.Silence(0.05f), Click(2500f, "c4"));
        /// <summary>
        /// The closing silence equals the one between the steps, so repeated playback keeps an even
        /// pace of about 0.19 s a step.
        /// </summary>
        public static AudioClip Walking() => AudioSynth.Sequence("coding_walk", Click(900f, "w1"), AudioSynth.Silence(0.16f), Click(760f, "w2"), AudioSynth.Silence(0.16f));
        public static AudioClip Confused() => AudioSynth.Sequence("coding_confused", AudioSynth.Sweep(420f, 220f, 0.22f, 0.3f, Waveform.Triangle, Envelope.Soft), AudioSynth.Sweep(260f, 340f, 0.18f, 0.25f, Waveform.Triangle, Envelope.Soft), AudioSynth.Sweep(340f, 200f, 0.3f, 0.25f, Waveform.Triangle, Envelope.Soft));
        /// <summary>
        /// Falls in pitch where PlaceCommand rises, so removing and placing can be told apart by
        /// ear.
        /// </summary>
        public static AudioClip RemoveCommand() => AudioSynth.Sweep(700f, 380f, 0.12f, 0.3f, Waveform.Sine, Envelope.Pluck, "coding_remove");
        public static AudioClip PlaceCommand() => AudioSynth.Sweep(420f, 880f, 0.1f, 0.3f, Waveform.Sine, Envelope.Pluck, "coding_place");
        /// <summary>
        /// Run climbs from C5 to G5 and Reset plays the same two notes backwards, so the pair
        /// sounds like opposites.
        /// </summary>
        public static AudioClip Run() => AudioSynth.Sequence("coding_run", Bell("C5", 0.08f), Bell("G5", 0.16f));
        public static AudioClip Reset() => AudioSynth.Sequence("coding_reset", Bell("G5", 0.08f), Bell("C5", 0.16f));
        public static AudioClip Indicator() => Bell("E6", 0.09f, 0.18f);
        public static AudioClip Wobble() => AudioSynth.Sweep(300f, 520f, 0.2f, 0.25f, Waveform.Sine, Envelope.Soft, "coding_wobble");
        public static AudioClip ChallengeCompleted() => AudioSynth.Sequence("coding_challenge", Bell("C5", 0.1f), Bell("E5", 0.1f), Bell("G5", 0.1f), Bell("C6", 0.45f));
        /// <summary>
        /// Four rising notes of 0.1 s lead into a 0.7 s chord, about 1.1 s against 0.75 s for
        /// ChallengeCompleted. Chord takes frequencies, hence the calls to N.
        /// </summary>
        public static AudioClip LevelCompleted() => AudioSynth.Sequence("coding_level", Bell("G4", 0.1f), Bell("C5", 0.1f), Bell("E5", 0.1f), Bell("G5", 0.1f),
            AudioSynth.Chord(new[] { N("C5"), N("E5"), N("G5"), N("C6") }, 0.7f, 0.28f, Waveform.Sine, Envelope.Pluck));
        public static AudioClip Disappear() => AudioSynth.Sweep(900f, 1600f, 0.25f, 0.2f, Waveform.Sine, Envelope.Soft, "coding_disappear");
        public static AudioClip Bounce() => AudioSynth.Sweep(200f, 520f, 0.16f, 0.3f, Waveform.Sine, Envelope.Pluck, "coding_bounce");
        public static AudioClip Pop() => AudioSynth.Sweep(500f, 1200f, 0.08f, 0.32f, Waveform.Sine, Envelope.Hit, "coding_pop");
        public static AudioClip Button() => AudioSynth.Sequence("coding_button", Click(600f, "b1"), Bell("A5", 0.15f));
        public static AudioClip Rumble() => AudioSynth.Noise(0.8f, 0.12f, NoiseColor.Brown, Envelope.Soft, 3, "coding_rumble");
        public static AudioClip Trapdoor() => AudioSynth.Sweep(700f, 180f, 0.5f, 0.25f, Waveform.Triangle, Envelope.Soft, "coding_trapdoor");
        /// <summary>
        /// The second sweep starts at 1400 Hz, where the first one ends, so the pitch turns without
        /// a jump.
        /// </summary>
        public static AudioClip Squeak() => AudioSynth.Sequence("coding_squeak", AudioSynth.Sweep(900f, 1400f, 0.08f, 0.25f, Waveform.Square, Envelope.Pluck), AudioSynth.Sweep(1400f, 1000f, 0.1f, 0.2f, Waveform.Square, Envelope.Pluck));
        public static AudioClip Boing() => AudioSynth.Sweep(160f, 420f, 0.3f, 0.3f, Waveform.Sine, new Envelope(0.005f, 0.2f, 0.3f, 0.1f), "coding_boing");
        public static AudioClip Chime() => AudioSynth.Sequence("coding_chime", Bell("E6", 0.08f, 0.2f), Bell("B6", 0.2f, 0.18f));
    }
}
