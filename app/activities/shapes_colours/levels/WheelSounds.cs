/*
 * Builds the wheel clips from synthesised noise, tones and sweeps, with no sound files. The
 * methods hold no state and don't call each other; WheelsTemplates runs them while it builds the
 * wheel assembly and stores the clips on Wheels, which plays them.
 */
using Wumblet.Engine.Audio;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>The synthesised sounds of the wheels: a ratchet of soft clicks, the unlocking whirr and the door's creak.</summary>
    public static class WheelSounds
    {
        public static AudioClip Turn(int variant)
        {
            var clicks = new List<AudioClip>();
            for (int i = 0; i < 6; i++)
            {
                // Each click mixes noise with a short tone whose pitch climbs 3% a step, up to
                // 1.15 times the note. The number 11 + i + variant * 7 gives 11 to 16 for variant
                // 0 and 18 to 23 for variant 1, so no two clicks share it.
                clicks.Add(AudioSynth.Mix("click", (AudioSynth.Noise(0.018f, 0.28f, NoiseColor.Pink, Envelope.Hit, 11 + i + variant * 7), 1f),
                    (AudioSynth.Tone(AudioSynth.NoteFrequency(variant == 0 ? "G5" : "A5") * (1f + 0.03f * i), 0.018f, 0.18f, Waveform.Triangle, Envelope.Hit), 1f)));
                clicks.Add(AudioSynth.Silence(0.055f));
            }
            return AudioSynth.Sequence("wheel_turn_" + variant, clicks.ToArray());
        }

        public static AudioClip Unlock() => AudioSynth.Mix("wheels_unlock",
            (AudioSynth.Sweep(180f, 520f, 2.6f, 0.22f, Waveform.Triangle, Envelope.Soft), 1f),
            (AudioSynth.Sequence("unlock_bells",
                AudioSynth.Silence(2.4f),
                AudioSynth.Tone(AudioSynth.NoteFrequency("C6"), 0.12f, 0.25f, Waveform.Sine, Envelope.Pluck),
                AudioSynth.Tone(AudioSynth.NoteFrequency("G6"), 0.3f, 0.25f, Waveform.Sine, Envelope.Pluck)), 1f));

        public static AudioClip DoorOpen() => AudioSynth.Mix("door_open",
            (AudioSynth.Sweep(140f, 95f, 0.8f, 0.25f, Waveform.Triangle, new Envelope(0.05f, 0.3f, 0.5f, 0.3f)), 1f),
            (AudioSynth.Noise(0.5f, 0.05f, NoiseColor.Brown, Envelope.Soft, 3), 1f));
    }
}
