/*
 * Paints one video frame of an animated scene into a byte buffer as a pure function of the time t,
 * so frames can be drawn in any order. Render fills a float colour buffer from back to front: sky,
 * sun, hills, pop-up shapes, then the character drawn by Wumblet. The shape helpers each describe
 * their outline as a coverage function, and Paint blends that over the pixels of a bounding box.
 * Only at the end are the colours converted to bytes, so drawing order alone decides what covers
 * what.
 */
namespace ContentPipeline;

/// <summary>
/// The frames of the onboarding clip: a sunny meadow where the wumblet crawls in, greets the viewer, and shapes,
/// stars and a heart pop up one after another (the subtitles tell the story). Everything is drawn per pixel.
/// </summary>
internal static class OnboardingFrames
{
    /// <summary>
    /// Channels run from 0 to 1 and stay floats through all the blending, which avoids rounding at
    /// every layer.
    /// </summary>
    private readonly record struct Rgb(float R, float G, float B);

    private static readonly Rgb SkyTop = Hex(0x8FD3FF), SkyBottom = Hex(0xE6F6FF), Hill = Hex(0x7BD389), HillFar = Hex(0xA6E3A1);
    private static readonly Rgb Sun = Hex(0xFFD23F), Body = Hex(0x6CC551), BodyShade = Hex(0x3F9A34), Belly = Hex(0xC8F0A8);
    private static readonly Rgb White = Hex(0xFFFFFF), Ink = Hex(0x2B3047), Cheek = Hex(0xF25C9A);
    /// <summary>
    /// Picked by fixed index in Render: 0 to 2 for the three shapes, 3 for the heart, 4 for the
    /// stars. Reordering recolours them.
    /// </summary>
    private static readonly Rgb[] Hues = { Hex(0x4FB3F0), Hex(0xFF9A3C), Hex(0x9B6BD8), Hex(0xF25C9A), Hex(0xFFD23F) };

    /// <summary>
    /// Unpacks 0xRRGGBB: 0xFF9A3C gives 255, 154 and 60, or about 1, 0.6 and 0.24.
    /// </summary>
    private static Rgb Hex(int v) => new(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);

    /// <summary>
    /// The frame must hold at least w * h * 4 bytes, in rows from the top. Time is in seconds.
    /// </summary>
    public static void Render(byte[] frame, int w, int h, float t, float total)
    {
        var px = new Rgb[w * h];
        for (int y = 0; y < h; y++)
        {
            var sky = Mix(SkyTop, SkyBottom, y / (float)h);
            for (int x = 0; x < w; x++) px[y * w + x] = sky;
        }
        // Sizes are given for a picture 360 pixels high and scaled by this; at a height of 720 it
        // is 2. Positions are fractions of w and h instead.
        float u = h / 360f;
        // The sun with slowly turning rays.
        float sx = w * 0.84f, sy = h * 0.2f;
        for (int i = 0; i < 10; i++)
        {
            // Ten dots 36 degrees apart, turning 0.3 radians a second, or one turn in about 21
            // seconds.
            float a = i * MathF.PI / 5 + t * 0.3f;
            Disc(px, w, h, sx + MathF.Cos(a) * 58 * u, sy + MathF.Sin(a) * 58 * u, 7 * u, Sun, 0.8f);
        }
        Disc(px, w, h, sx, sy, 40 * u, Sun, 1);
        // Far and near hills.
        for (int x = 0; x < w; x++)
        {
            // The two wave lines cannot cross: in units of u the far one stays between about 222
            // and 254, the near one between about 264 and 284. So each column needs just one pass
            // downwards, switching colour at near.
            float far = h * 0.66f + MathF.Sin(x * 0.011f + 1.3f) * 16 * u;
            float near = h * 0.76f + MathF.Sin(x * 0.017f) * 10 * u;
            for (int y = (int)far; y < h; y++) px[y * w + x] = y >= near ? Mix(Hill, BodyShade, (y - near) / (h - near) * 0.35f) : HillFar;
        }
        // Pop-ups: three shapes, then stars, then a heart, each growing in with a small overshoot.
        float ground = h * 0.78f;
        for (int i = 0; i < 3; i++)
        {
            // The shapes start at 3.8, 4.3 and 4.8 s, after the walk has ended at 3 s.
            float s = Pop(t - 3.8f - i * 0.5f) * 34 * u;
            float cx = w * (0.58f + i * 0.12f), cy = h * 0.4f + MathF.Sin(t * 2 + i) * 6 * u;
            // Needed, not just quicker: a shape that has not started has size 0, and Ellipse
            // divides by its radii.
            if (s <= 0) continue;
            if (i == 0) Disc(px, w, h, cx, cy, s, Hues[0], 1);
            else if (i == 1) Box(px, w, h, cx, cy, s * 0.9f, s * 0.9f, s * 0.25f, Hues[1]);
            else Triangle(px, w, h, cx, cy, s, Hues[2]);
        }
        for (int i = 0; i < 5; i++)
        {
            // The five stars start a quarter of a second apart, from 7.4 to 8.4 s, at two
            // alternating heights.
            float s = Pop(t - 7.4f - i * 0.25f) * 16 * u;
            if (s > 0) Star(px, w, h, w * (0.16f + i * 0.17f), h * (0.14f + 0.07f * (i % 2)), s, Hues[4], t + i);
        }
        float heart = Pop(t - 10.8f) * 30 * u * (1 + 0.06f * MathF.Sin(t * 6));
        if (heart > 0) Heart(px, w, h, w * 0.47f, h * 0.27f, heart, Hues[3]);
        // The wumblet crawls in during the first three seconds, then rests and bobs.
        float walk = Math.Clamp(t / 3f, 0, 1);
        // An ease-out from off the left edge at -0.1 w to 0.36 w. Halfway through the walk, at 1.5
        // s, three quarters of the way is done and the head is at 0.245 w.
        float headX = w * (-0.1f + 0.46f * (1 - (1 - walk) * (1 - walk)));
        Wumblet(px, w, h, headX, ground, u, t, walk < 1);

        for (int i = 0; i < px.Length; i++)
        {
            frame[i * 4] = (byte)(Math.Clamp(px[i].R, 0, 1) * 255);
            frame[i * 4 + 1] = (byte)(Math.Clamp(px[i].G, 0, 1) * 255);
            frame[i * 4 + 2] = (byte)(Math.Clamp(px[i].B, 0, 1) * 255);
            frame[i * 4 + 3] = 255;
        }
    }

    /// <summary>0 before <paramref name="age"/> reaches 0, then a back-eased grow to 1 over 0.4 s.</summary>
    private static float Pop(float age)
    {
        if (age <= 0) return 0;
        // k runs from -1 to 0 and then stays at 0, which holds the result at 1. Halfway, at 0.2 s,
        // k is -0.5 and the result 1.0875; the peak is about 1.1. Callers multiply this by a size,
        // so shapes briefly exceed their nominal size.
        float k = Math.Min(1, age / 0.4f) - 1;
        const float s = 1.7f;
        return k * k * ((s + 1) * k + s) + 1;
    }

    private static void Wumblet(Rgb[] px, int w, int h, float headX, float ground, float u, float t, bool walking)
    {
        float r = 26 * u;
        // Body segments behind the head, rippling while it walks.
        for (int i = 5; i >= 1; i--)
        {
            // Each segment lags the one in front by a fixed phase, so the wave travels from head
            // to tail. While walking, the negative half is cut off, so segments lift from the
            // ground but do not sink into it.
            float ripple = walking ? MathF.Max(0, MathF.Sin(t * 9 - i * 1.1f)) * 14 * u : MathF.Sin(t * 2.5f - i * 0.6f) * 3 * u;
            float cx = headX - i * r * 1.45f;
            float cy = ground - r - ripple;
            // The darker disc goes first and slightly down and right; the body disc then leaves
            // only a crescent of it showing as shade.
            Disc(px, w, h, cx + 3 * u, cy + 5 * u, r, BodyShade, 1);
            Disc(px, w, h, cx, cy, r, Body, 1);
            Disc(px, w, h, cx - r * 0.3f, cy - r * 0.35f, r * 0.3f, Belly, 0.55f);
        }
        float bob = walking ? 0 : MathF.Sin(t * 2.5f) * 4 * u;
        float hx = headX + r * 0.4f, hy = ground - r * 2.1f + bob, hr = r * 1.55f;
        // Feelers that curl as it moves.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = 0; k < 10; k++)
            {
                // Runs from 0 at the root to 1 at the tip. The sway is multiplied by it, so the
                // root stays fixed to the head while the tip moves most.
                float a = k / 9f;
                float fx = hx + side * hr * 0.45f + side * a * 14 * u + MathF.Sin(t * 3 + side) * a * 6 * u;
                float fy = hy - hr * 0.8f - a * 34 * u;
                Disc(px, w, h, fx, fy, 3.4f * u, BodyShade, 1);
            }
            // The same position formula with a equal to 1, which keeps the knob on the last dot;
            // change both together.
            Disc(px, w, h, hx + side * hr * 0.45f + side * 14 * u + MathF.Sin(t * 3 + side) * 6 * u, hy - hr * 0.8f - 34 * u, 7 * u, Cheek, 1);
        }
        Disc(px, w, h, hx + 3 * u, hy + 5 * u, hr, BodyShade, 1);
        Disc(px, w, h, hx, hy, hr, Body, 1);
        // Eyes that blink every few seconds.
        bool blink = (t % 3.1f) < 0.14f;
        for (int side = -1; side <= 1; side += 2)
        {
            // Both eyes are shifted right by the same amount, so the face looks in the direction
            // of travel.
            float ex = hx + side * hr * 0.36f + hr * 0.12f, ey = hy - hr * 0.15f;
            if (blink) { Box(px, w, h, ex, ey, 13 * u, 3 * u, 1.5f * u, Ink); continue; }
            Ellipse(px, w, h, ex, ey, 12 * u, 15 * u, White, 1);
            Disc(px, w, h, ex + 3 * u, ey + 2 * u, 7 * u, Ink, 1);
            Disc(px, w, h, ex + 5 * u, ey - 1 * u, 2.4f * u, White, 1);
        }
        for (int side = -1; side <= 1; side += 2)
            Disc(px, w, h, hx + side * hr * 0.62f + hr * 0.1f, hy + hr * 0.28f, 7 * u, Cheek, 0.45f);
        // A happy mouth: the lower half of a ring.
        float mx = hx + hr * 0.12f, my = hy + hr * 0.22f, mr = hr * 0.32f;
        Paint(px, w, h, mx - mr - 4, my - 2, mx + mr + 4, my + mr + 4, (x, y) =>
        {
            if (y < my) return 0;
            float d = MathF.Sqrt((x - mx) * (x - mx) + (y - my) * (y - my));
            return Math.Clamp(3.2f * u - MathF.Abs(d - mr) + 0.5f, 0, 1);
        }, Ink, 1);
    }

    private static void Disc(Rgb[] px, int w, int h, float cx, float cy, float r, Rgb c, float alpha) => Ellipse(px, w, h, cx, cy, r, r, c, alpha);

    private static void Ellipse(Rgb[] px, int w, int h, float cx, float cy, float rx, float ry, Rgb c, float alpha) =>
        Paint(px, w, h, cx - rx - 1, cy - ry - 1, cx + rx + 1, cy + ry + 1, (x, y) =>
        {
            // Distance is measured in radii, so 1 is the edge, then scaled back to pixels to fade
            // the edge over one pixel. For a circle of radius 10, a point 9.5 away is fully
            // covered, one at 10 half, one at 10.5 not at all. Both radii must be non-zero.
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            return Math.Clamp((1 - d) * MathF.Min(rx, ry) + 0.5f, 0, 1);
        }, c, alpha);

    private static void Box(Rgb[] px, int w, int h, float cx, float cy, float hw, float hh, float radius, Rgb c) =>
        Paint(px, w, h, cx - hw - 1, cy - hh - 1, cx + hw + 1, cy + hh + 1, (x, y) =>
        {
            // Measures how far the point lies beyond an inner rectangle shrunk by the radius,
            // which rounds the corners. The radius should not exceed either half size.
            float qx = MathF.Max(MathF.Abs(x - cx) - (hw - radius), 0), qy = MathF.Max(MathF.Abs(y - cy) - (hh - radius), 0);
            return Math.Clamp(radius - MathF.Sqrt(qx * qx + qy * qy) + 0.5f, 0, 1);
        }, c, 1);

    private static void Triangle(Rgb[] px, int w, int h, float cx, float cy, float s, Rgb c) =>
        Paint(px, w, h, cx - s - 1, cy - s - 1, cx + s + 1, cy + s + 1, (x, y) =>
        {
            float top = cy - s, bottom = cy + s * 0.8f;
            if (y < top || y > bottom) return 0;
            // The half width grows from 0 at the top to s at the base, so the point is up.
            float half = (y - top) / (bottom - top) * s;
            return Math.Clamp(half - MathF.Abs(x - cx) + 0.5f, 0, 1) * Math.Clamp(bottom - y + 0.5f, 0, 1);
        }, c, 1);

    private static void Star(Rgb[] px, int w, int h, float cx, float cy, float s, Rgb c, float spin) =>
        Paint(px, w, h, cx - s - 1, cy - s - 1, cx + s + 1, cy + s + 1, (x, y) =>
        {
            float a = MathF.Atan2(y - cy, x - cx) + spin * 0.5f;
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            // The cosine of 2.5 a, taken without its sign, peaks five times in a turn, giving five
            // points. The outline runs between 0.55 s and s, and the cube narrows the points.
            float edge = s * (0.55f + 0.45f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3));
            return Math.Clamp(edge - d + 0.5f, 0, 1);
        }, c, 1);

    private static void Heart(Rgb[] px, int w, int h, float cx, float cy, float s, Rgb c)
    {
        // Two round lobes over a point.
        Disc(px, w, h, cx - s * 0.5f, cy - s * 0.2f, s * 0.55f, c, 1);
        Disc(px, w, h, cx + s * 0.5f, cy - s * 0.2f, s * 0.55f, c, 1);
        // The point starts about as wide as the two lobes together and narrows to nothing 1.1 s
        // below the centre, so the joins do not show.
        Paint(px, w, h, cx - s * 1.1f, cy - s * 0.3f, cx + s * 1.1f, cy + s * 1.2f, (x, y) =>
        {
            float top = cy - s * 0.05f, bottom = cy + s * 1.1f;
            if (y < top - 0.5f || y > bottom) return 0;
            float half = (bottom - y) / (bottom - top) * s * 1.02f;
            return Math.Clamp(half - MathF.Abs(x - cx) + 0.5f, 0, 1);
        }, c, 1);
    }

    /// <summary>Blends <paramref name="c"/> over the pixels of a box by the coverage <paramref name="cover"/> gives.</summary>
    private static void Paint(Rgb[] px, int w, int h, float x0, float y0, float x1, float y1, Func<float, float, float> cover, Rgb c, float alpha)
    {
        // Clipping to the picture allows shapes partly or wholly outside it; a box entirely
        // outside leaves the loops empty.
        int ax = Math.Max(0, (int)x0), ay = Math.Max(0, (int)y0), bx = Math.Min(w - 1, (int)x1 + 1), by = Math.Min(h - 1, (int)y1 + 1);
        for (int y = ay; y <= by; y++)
            for (int x = ax; x <= bx; x++)
            {
                // Coverage is sampled at the pixel's centre, hence the half.
                float a = cover(x + 0.5f, y + 0.5f) * alpha;
                if (a <= 0) continue;
                ref var p = ref px[y * w + x];
                p = Mix(p, c, Math.Min(1, a));
            }
    }

    private static Rgb Mix(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
