using Wumblet.Engine;

namespace Velk.Music
{
    /// <summary>A tappable key bound to one note: its player sounds it in octave 3.</summary>
    public sealed class MusicNoteEntity : Behaviour
    {
        public MusicNote note = MusicNote.C;
        public MusicNotePlayer? player;

        public void PlayNote() => player?.PlayNote(note);
    }
}
