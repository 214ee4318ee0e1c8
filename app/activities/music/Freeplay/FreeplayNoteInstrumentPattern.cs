using Wumblet.Engine;

namespace Velk.Music.Freeplay
{
    /// <summary>The key pictures of one instrument: one per natural key and one per semitone key.</summary>
    public sealed class FreeplayNoteInstrumentPattern
    {
        public Sprite[] mainNotesSprites = Array.Empty<Sprite>();
        public Sprite[] semitoneSprites = Array.Empty<Sprite>();
    }
}
