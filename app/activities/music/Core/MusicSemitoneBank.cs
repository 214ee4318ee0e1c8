using Wumblet.Engine.Audio;

namespace Velk.Music
{
    /// <summary>The semitone clips of an instrument: C♯, D♯, F♯, G♯, A♯ of octaves 2, 3 and 4 (indices 0 to 14).</summary>
    public sealed class MusicSemitoneBank
    {
        public List<AudioClip> scaleAudios = new(5);

        /// <summary>C♯ 0, D♯ 1, F♯ 2, G♯ 3, A♯ 4; 0 for a natural note.</summary>
        public static int GetNoteIndex(MusicNote note) => note switch
        {
            MusicNote.C_Sharp => 0,
            MusicNote.D_Sharp => 1,
            MusicNote.F_Sharp => 2,
            MusicNote.G_Sharp => 3,
            MusicNote.A_Sharp => 4,
            _ => 0,
        };

        /// <summary>The clip of a semitone in an octave (2 to 5), or null outside the bank.</summary>
        public AudioClip? GetNoteAudioClip(MusicNote note, int octave)
        {
            if (octave < 2 || octave > 5) return null;
            int index = (octave - 2) * 5 + GetNoteIndex(note);
            return index >= 0 && index < scaleAudios.Count ? scaleAudios[index] : null;
        }
    }
}
