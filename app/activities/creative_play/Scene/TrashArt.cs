/*
 * Draws three pictures pixel by pixel into new textures, treating each shape as a signed distance.
 * Each drawing method scales its canvas-unit size by Density, lays out polygons and measures every
 * pixel centre with PolygonDistance, which takes the nearest edge through SegmentDistance.
 * Subtracting a radius from that distance grows the polygon and rounds its corners, and the result
 * becomes alpha over a one-pixel edge. Nothing is cached, so each call hands its caller a fresh
 * texture.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>The bin's and the undo panel's generated pictures: a rounded green bin with ribs, its lid, and the undo arrow.</summary>
public static class TrashArt
{
    /// <summary>Pixels per UI canvas unit of the pictures (drawn at twice the size they show).</summary>
    public const int Density = 2;

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The floor avoids dividing by zero on a zero-length edge, of which the lid's bar has two;
        // t is then 0 and the distance is measured to a.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Signed distance to a convex polygon (negative inside).</summary>
    private static float PolygonDistance(Vector2 p, Vector2[] poly)
    {
        float d = float.MaxValue;
        bool inside = true;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            d = MathF.Min(d, SegmentDistance(p, a, b));
            var e = b - a;
            // A positive cross product puts p left of the edge, which means outside only when the
            // points run clockwise with y up. One such edge is enough because the polygon is
            // convex; anticlockwise points would turn interior pixels into outside ones.
            if (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X) > 0f) inside = false;
        }
        return inside ? -d : d;
    }

    private static Color Over(Color under, Color over, float a)
    {
        float oa = over.A * a;
        float outA = oa + under.A * (1f - oa);
        if (outA <= 0f) return new Color(0f, 0f, 0f, 0f);
        return new Color(
            (over.R * oa + under.R * under.A * (1f - oa)) / outA,
            (over.G * oa + under.G * under.A * (1f - oa)) / outA,
            (over.B * oa + under.B * under.A * (1f - oa)) / outA, outA);
    }

    /// <summary>The bin's body: a rounded trapezoid, wider at the top, with three soft ribs and a rim.</summary>
    public static Texture2D Body(int width, int height)
    {
        int w = width * Density, h = height * Density;
        var tex = new Texture2D(w, h) { Name = "BinBody", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        // For 132 by 44 units the texture is 264 by 88 pixels, r is 18 and edge is 6.
        float r = 9f * Density, edge = 3f * Density;
        // Clockwise in pixel space (y up): bottom-left, top-left, top-right, bottom-right, inset by the corner radius.
        var poly = new[]
        {
            new Vector2(w * 0.12f + r, r), new Vector2(w * 0.02f + r, h - r),
            new Vector2(w * 0.98f - r, h - r), new Vector2(w * 0.88f - r, r),
        };
        var light = Wumblet.App.Core.Palette.LeafGreen;
        var deep = Wumblet.App.Core.Palette.DeepGreen;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = PolygonDistance(p, poly) - r;
                // Full cover from half a pixel inside the edge, none from half a pixel outside; d
                // = 0 gives 0.5.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f)
                {
                    tex.SetPixel(x, y, new Color(0f, 0f, 0f, 0f));
                    continue;
                }
                float v = p.Y / h;
                var c = Color.Lerp(deep, light, 0.35f + 0.65f * v);
                // Ribs: three lighter bands that lean with the sides.
                float u = p.X / w;
                float slant = (u - 0.5f) * (1f - 0.2f * (1f - v));
                foreach (float rib in new[] { -0.22f, 0f, 0.22f })
                {
                    // The weight is 1 on the rib's centre line and falls linearly to 0 where the
                    // slant difference times w reaches 12.
                    float k = Math.Clamp(1f - MathF.Abs(slant - rib) * w / (6f * Density), 0f, 1f);
                    if (v > 0.16f && v < 0.8f) c = Color.Lerp(c, Wumblet.App.Core.Palette.PaleMint, 0.45f * k);
                }
                if (v > 0.84f) c = Color.Lerp(c, deep, 0.35f);
                // Stays 0 near the edge, is 0.5 at d = -6 and 1 deeper in, leaving a deep-green
                // band. Blending it after the ribs and rim keeps them from painting over the
                // outline.
                float outline = Math.Clamp(0.5f - (d + edge), 0f, 1f);
                c = Color.Lerp(deep, c, outline);
                tex.SetPixel(x, y, c.WithAlpha(cover));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The lid: a rounded bar with a knob on top.</summary>
    public static Texture2D Lid(int width, int height)
    {
        int w = width * Density, h = height * Density;
        var tex = new Texture2D(w, h) { Name = "BinLid", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        float barHeight = h * 0.62f, r = barHeight / 2f, edge = 3f * Density;
        // Since r is half the bar's height, the upper and lower corners coincide and the polygon
        // collapses to a line; the radius subtracted below swells it into a bar with round ends.
        var bar = new[] { new Vector2(r, r), new Vector2(r, barHeight - r), new Vector2(w - r, barHeight - r), new Vector2(w - r, r) };
        // At 44 pixels high the bar takes 27.28 and kr is about 15.05; the knob touches the
        // texture's top and its lower part sinks into the bar.
        float kr = (h - barHeight) * 0.9f;
        var knob = new[]
        {
            new Vector2(w * 0.38f + kr, barHeight - kr), new Vector2(w * 0.38f + kr, h - kr),
            new Vector2(w * 0.62f - kr, h - kr), new Vector2(w * 0.62f - kr, barHeight - kr),
        };
        var light = Wumblet.App.Core.Palette.LeafGreen;
        var deep = Wumblet.App.Core.Palette.DeepGreen;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The smaller distance gives the union of both shapes, so the outline follows the
                // joined silhouette.
                float d = MathF.Min(PolygonDistance(p, bar) - (r - 0.01f), PolygonDistance(p, knob) - kr);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                var c = Color.Lerp(light, Wumblet.App.Core.Palette.PaleMint, 0.25f * (p.Y / h));
                c = Color.Lerp(deep, c, Math.Clamp(0.5f - (d + edge), 0f, 1f));
                tex.SetPixel(x, y, c.WithAlpha(cover));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A round arrow turning back (three quarters of a ring with its head), white on clear.</summary>
    public static Texture2D UndoArrow(int size)
    {
        int s = size * Density;
        var tex = new Texture2D(s, s) { Name = "UndoArrow", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        var c = new Vector2(s / 2f, s / 2f * 0.94f);
        float radius = s * 0.3f, thick = s * 0.055f;
        // The ring runs anticlockwise from its tail at the upper left, round the bottom, to the head at the upper right.
        const float headAngle = 30f * MathF.PI / 180f;
        const float tailAngle = 150f * MathF.PI / 180f;
        var headBase = c + new Vector2(MathF.Cos(headAngle), MathF.Sin(headAngle)) * radius;
        var along = new Vector2(-MathF.Sin(headAngle), MathF.Cos(headAngle));
        var outward = new Vector2(MathF.Cos(headAngle), MathF.Sin(headAngle));
        var head = new[]
        {
            headBase + outward * thick * 2.6f, headBase + along * thick * 3.2f, headBase - outward * thick * 2.6f,
        };
        // The head as listed runs anticlockwise, giving a positive cross product, so it is
        // reversed into the clockwise order PolygonDistance needs.
        if ((head[1] - head[0]).X * (head[2] - head[0]).Y - (head[1] - head[0]).Y * (head[2] - head[0]).X > 0f) Array.Reverse(head);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var q = p - c;
                float a = MathF.Atan2(q.Y, q.X);
                if (a < 0f) a += 2f * MathF.PI;
                float ring;
                // The gap is the 120 degrees across the top; straight down is 270 degrees after
                // the wrap and so lies on the arc.
                bool onArc = a <= headAngle || a >= tailAngle;
                if (onArc) ring = MathF.Abs(q.Length() - radius) - thick;
                else
                {
                    var t = c + new Vector2(MathF.Cos(tailAngle), MathF.Sin(tailAngle)) * radius;
                    var hb = headBase;
                    // Inside the gap the nearest part of the ring is one of its two ends, so
                    // measuring to those points gives round caps.
                    ring = MathF.Min(Vector2.Distance(p, t), Vector2.Distance(p, hb)) - thick;
                }
                float d = MathF.Min(ring, PolygonDistance(p, head));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, cover));
            }
        tex.Apply();
        return tex;
    }
}
