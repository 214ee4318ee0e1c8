/*
 * Paints a 256 by 192 thumbnail of six cards for a pairs set and keeps it in the run state's
 * sprite cache, so each name is painted once per cache. The name alone selects the look: one
 * containing "shape" gets green backs and triangles, others purple backs and a fruit-like disc
 * with a leaf.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>The pairs menu's thumbnails, painted by name (the name is the set's stored identifier): cards lying on a
    /// table, two of them face up showing the same picture.</summary>
    public static class PairsArt
    {
        public static Sprite Thumbnail(Component owner, string name)
        {
            var cache = JigsawRunState.Of(owner).Sprites;
            // The "pairs/" prefix keeps these entries apart from other sprites in the shared
            // cache.
            if (cache.TryGetValue("pairs/" + name, out var s)) return s;
            var p = new Painter(Painter.NewTexture(256, 192, name)).Gradient(Color.Hex("#FFE9C7"), Color.Hex("#FFF8EC"));
            bool shapes = name.Contains("shape", StringComparison.Ordinal);
            var back = shapes ? Palette.LeafGreen : Palette.Purple;
            for (int i = 0; i < 6; i++)
            {
                // Three columns and two rows: card 5 has column 2 and row 1, so x = 22 + 152 = 174
                // and y = 14 + 88 = 102.
                float x = 22 + (i % 3) * 76, y = 14 + (i / 3) * 88;
                bool up = i == 1 || i == 5;
                p.RoundedRect(x + 3, y - 4, x + 67, y + 70, 12, new Color(0.1f, 0.12f, 0.25f, 0.18f));
                p.RoundedRect(x, y, x + 64, y + 74, 12, up ? Color.White : back);
                float cx = x + 32, cy = y + 37;
                if (!up) p.Star(cx, cy, 16, Color.White);
                else if (shapes) p.Polygon(new[] { new Vector2(cx - 22, cy - 18), new Vector2(cx + 22, cy - 18), new Vector2(cx, cy + 22) }, Palette.SunnyYellow);
                else
                {
                    p.Disc(cx, cy - 4, 20, Color.Hex("#E8443A"));
                    p.Ellipse(cx + 9, cy + 20, 9, 5, Palette.LeafGreen);
                }
            }
            var t = p.Done();
            cache["pairs/" + name] = s = Sprite.Create(t);
            return s;
        }
    }
}
