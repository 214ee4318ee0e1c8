/*
 * Copies the sprites of one tempo's pattern onto the drum images, matched by index, when
 * DrumsController changes the tempo.
 */
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Music.Drums
{
    /// <summary>Shows the dot pattern of the tempo setting on the four drums.</summary>
    public sealed class DrumPatternBinder : Behaviour
    {
        public DrumDotPattern?[] patterns = new DrumDotPattern?[4];
        public Image[] drumImageRenderers = new Image[4];

        public void SetPattern(BpmSettings setting)
        {
            // The enum value is the index, so Off reads slot 3 and the array needs four entries.
            var pattern = patterns[(int)setting];
            if (pattern is null) return;
            for (int i = 0; i < drumImageRenderers.Length && i < pattern.drumSprites.Length; i++)
                if (drumImageRenderers[i] is { } img) img.Sprite = pattern.drumSprites[i];
        }
    }
}
