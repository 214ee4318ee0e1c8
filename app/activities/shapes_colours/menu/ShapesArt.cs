/*
 * Paints a small picture pixel by pixel from polygon outlines and returns it as a sprite. Picture
 * fetches the outlines, maps each pixel into every shape's own coordinates and asks Inside whether
 * it is covered.
 */
using System.Numerics;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>Pictures of the shapes menu painted from the shape outlines: a few shapes in bright hues on a clear ground.</summary>
    public static class ShapesArt
    {
        /// <summary>Three shapes (by type) in three hues, 128 x 128, with a soft rim; <paramref name="sizes"/> scales each.</summary>
        public static Sprite Picture(int[] types, Color[] hues, float[]? sizes = null)
        {
            const int size = 128;
            var tex = new Texture2D(size, size) { Name = "ShapesPicture" };
            var clear = new Color(1f, 1f, 1f, 0f);
            // Centres and scales in pixels. There are three places, so outlines beyond the third
            // are not drawn.
            var places = new[] { (new Vector2(36, 88), 36f), (new Vector2(94, 86), 34f), (new Vector2(64, 34), 36f) };
            var outlines = types.Select(t => ShapeOutlines.Outline(t)).ToArray();
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var px = clear;
                    for (int k = 0; k < places.Length && k < outlines.Length; k++)
                    {
                        var (centre, scale) = places[k];
                        if (sizes is not null && k < sizes.Length) scale *= sizes[k];
                        // The half pixel samples the pixel's middle; dividing by scale brings the
                        // point to the outline's units.
                        var p = (new Vector2(x + 0.5f, y + 0.5f) - centre) / scale;
                        // A later shape's fill covers earlier ones, while a rim goes on clear
                        // pixels alone. Shrinking the point by 0.93 widens the outline: an edge 36
                        // pixels out gets a rim to about 38.7.
                        if (Inside(outlines[k], p)) px = hues[k % hues.Length];
                        else if (Inside(outlines[k], p * 0.93f) && px.A == 0f) px = Color.Lerp(hues[k % hues.Length], Palette.Ink, 0.25f);
                    }
                    tex.SetPixel(x, y, px);
                }
            tex.Apply();
            return Sprite.Create(tex);
        }

        private static bool Inside(Vector2[] poly, Vector2 p)
        {
            bool inside = false;
            for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            {
                var a = poly[i];
                var b = poly[j];
                // Even-odd test: each edge crossed to the right of the point flips the result. The
                // first condition also rules out level edges, so the division never meets zero.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }
    }
}
