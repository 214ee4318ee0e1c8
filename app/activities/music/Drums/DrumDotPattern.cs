using Wumblet.Engine;

namespace Velk.Music.Drums
{
    /// <summary>The drums' dot pictures of one tempo setting, one per drum.</summary>
    public sealed class DrumDotPattern
    {
        public Sprite[] drumSprites = Array.Empty<Sprite>();

        public Sprite GetSpriteByDrumNote(DrumNoteBank.DrumNote note) => drumSprites[(int)note];
    }
}
