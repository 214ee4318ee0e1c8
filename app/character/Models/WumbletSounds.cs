/*
 * Gives each character sound a small recipe for AudioSynth, called anew on every request because
 * nothing is kept here.
 */
using Wumblet.Engine.Audio;
using Velk;
using Velk.ShapesColors;

namespace Wumblet.App.Character
{
    /// <summary>The character scenes' synthesised sounds (soft, short, never harsh).</summary>
    public static class WumbletSounds
    {
        public static AudioClip Munching() => AudioSynth.Noise(0.45f, 0.25f, NoiseColor.Brown, new Envelope(0.01f, 0.08f, 0.3f, 0.12f));
        /// <summary>
        /// The two pitches set the direction: 420 to 880 rises for a pop, while the quack (520 to
        /// 380) and the no-space sound (300 to 220) fall.
        /// </summary>
        public static AudioClip Pop() => AudioSynth.Sweep(420f, 880f, 0.12f, 0.35f, Waveform.Sine, Envelope.Pluck);
        public static AudioClip Quack() => AudioSynth.Sweep(520f, 380f, 0.18f, 0.3f, Waveform.Triangle, Envelope.Pluck);
        public static AudioClip Chime() => AudioSynth.Chord(new[] { 659f, 784f, 1047f }, 0.5f, 0.3f, Waveform.Sine, Envelope.Pluck);
        public static AudioClip NoSpace() => AudioSynth.Sweep(300f, 220f, 0.2f, 0.3f, Waveform.Sine, Envelope.Soft);
        public static AudioClip Burst() => AudioSynth.Noise(0.25f, 0.25f, NoiseColor.Pink, Envelope.Hit);
    }
}
