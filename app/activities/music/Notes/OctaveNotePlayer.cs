using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Music.Notes
{
    /// <summary>A note image bound to a note in an octave; its tap sounds it through the note player.</summary>
    public sealed class OctaveNotePlayer : Behaviour
    {
        public MusicNote note = MusicNote.C;
        public int octave = 3;
        public MusicNotePlayer? source;
        private Image? img;

        public MusicNote Note { get => note; set => note = value; }
        public int Octave { get => octave; set => octave = value; }
        public Image? Image => img ??= GetComponent<Image>();

        public Sprite? NoteSprite
        {
            get => Image?.Sprite;
            set { if (Image is { } i) i.Sprite = value; }
        }

        public void PlayNote() => source?.PlayNote(note, octave);
    }
}
