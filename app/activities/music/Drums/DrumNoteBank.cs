/*
 * Maps each drum note to a clip by its position in drumSounds, so the list order must follow the
 * enum.
 */
using Wumblet.Engine.Audio;

namespace Velk.Music.Drums
{
    /// <summary>The drum clips: snare, low tom, mid tom, high tom.</summary>
    public sealed class DrumNoteBank
    {
        public enum DrumNote { Snare = 0, TomLow = 1, TomMid = 2, TomHigh = 3 }

        public List<AudioClip> drumSounds = new();

        public AudioClip? GetNoteAudioClip(DrumNote note)
        {
            int i = note switch { DrumNote.TomLow => 1, DrumNote.TomMid => 2, DrumNote.TomHigh => 3, _ => 0 };
            // A bank with fewer clips than notes gives null, which PlayDrum treats as silence.
            return i < drumSounds.Count ? drumSounds[i] : null;
        }
    }
}
