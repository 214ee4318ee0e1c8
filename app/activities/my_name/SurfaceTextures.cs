/*
 * Draws six 64 by 64 textures, each a palette hue with a pattern over it. Make picks the pattern
 * by i % 3, so 0 and 3 are both striped and differ in colour. TapLettersBuilder gives the array to
 * the activity, which puts the textures on the letter tiles and changes them after taps.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.MyName
{
    /// <summary>Bright surface pictures for the letter tiles and the tissue letters: stripes, dots, stars and checks in the palette's hues.</summary>
    public static class SurfaceTextures
    {
        public static Texture2D[] Make()
        {
            var list = new List<Texture2D>();
            for (int i = 0; i < 6; i++)
            {
                var baseColour = Palette.Hue(i);
                var accent = Palette.Lighter(Palette.Hue(i + 2), 0.35f);
                var p = new Painter(Painter.NewTexture(64, 64, "Surface" + i)).Clear(baseColour);
                switch (i % 3)
                {
                    case 0:
                        var band = new Vector2[4];
                        // Each band leans 64 pixels to the right over the height, so the starts
                        // begin at -64 to fill the left side too.
                        for (int s = -64; s < 64; s += 16)
                        {
                            band[0] = new(s, 0); band[1] = new(s + 7, 0); band[2] = new(s + 71, 64); band[3] = new(s + 64, 64);
                            p.Polygon(band, accent.WithAlpha(0.55f));
                        }
                        break;
                    case 1:
                        // Rows are staggered: y = 8 gives 8 / 16 = 0 and starts at x = 8, y = 24
                        // gives 1 and starts at x = 16.
                        for (int y = 8; y < 64; y += 16) for (int x = (y / 16) % 2 * 8 + 8; x < 64; x += 16) p.Disc(x, y, 4.5f, accent.WithAlpha(0.7f));
                        break;
                    default:
                        p.Star(20, 22, 11, accent.WithAlpha(0.75f));
                        p.Star(46, 46, 9, Palette.White.WithAlpha(0.6f));
                        break;
                }
                list.Add(p.Done());
            }
            return list.ToArray();
        }
    }
}
