using Wumblet.Engine.Audio;

namespace Velk.Music
{
    /// <summary>
    /// One instrument: 22 natural-note clips in pitch order (C to B of octaves 2, 3 and 4, then C of octave 5) and its
    /// semitone bank. <see cref="Name"/> and <see cref="Tint"/> say which instrument it is on screen.
    /// </summary>
    public sealed class MusicNoteBank
    {
        public List<AudioClip> scaleAudios = new(7);
        public MusicSemitoneBank semitoneBank = new();
        public string Name = "";

        public static bool IsSemitone(MusicNote note) => (int)note >= 7 && (int)note <= 11;

        /// <summary>A natural note's position from C (C 0 … B 6); 0 for a semitone.</summary>
        public static int GetNoteIndex(MusicNote note) => note switch
        {
            MusicNote.C => 0,
            MusicNote.D => 1,
            MusicNote.E => 2,
            MusicNote.F => 3,
            MusicNote.G => 4,
            MusicNote.A => 5,
            MusicNote.B => 6,
            _ => 0,
        };

        /// <summary>The clip of a note in an octave, or null: octaves 2 to 4 hold every note, octave 5 only C.</summary>
        public AudioClip? GetNoteAudioClip(MusicNote note, int octave)
        {
            if (octave < 2 || octave > 5) return null;
            if (octave == 5) return note == MusicNote.C && scaleAudios.Count > 21 ? scaleAudios[21] : null;
            if (IsSemitone(note)) return semitoneBank.GetNoteAudioClip(note, octave);
            int index = (octave - 2) * 7 + GetNoteIndex(note);
            return index < scaleAudios.Count ? scaleAudios[index] : null;
        }
    }
}
