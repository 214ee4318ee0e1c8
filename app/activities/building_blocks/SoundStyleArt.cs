using System.Numerics;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.Engine;

namespace Wumblet.App.Activities.BuildingBlocks
{
    /// <summary>
    /// The pictures of the sound-style button, drawn in code in white (the button's face tints nothing): two joined
    /// notes for the musical style, a block with knock marks for the natural style, and a small note beside a small
    /// knocked block for both.
    /// </summary>
    public static class SoundStyleArt
    {
        public const int Width = 144, Height = 96;

        public static Sprite For(SFXManager.SFXStyle style)
        {
            Func<Vector2, float> shape = style switch
            {
                SFXManager.SFXStyle.Natural => p => Knock(p, new Vector2(60f, 40f), 1f),
                SFXManager.SFXStyle.Both => p => MathF.Min(Notes(p, new Vector2(6f, 16f), 0.62f), Knock(p, new Vector2(96f, 34f), 0.68f)),
                _ => p => Notes(p, new Vector2(30f, 10f), 1f),
            };
            var tex = new Texture2D(Width, Height) { Name = "SoundStyle" + style, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
            var px = tex.Pixels;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    float d = shape(new Vector2(x + 0.5f, y + 0.5f));
                    px[y * Width + x] = new Color(1f, 1f, 1f, Mathx.Clamp01(0.5f - d));
                }
            tex.Apply();
            return Sprite.Create(tex);
        }

        /// <summary>Two eighth notes joined by a beam (their box's lower left at <paramref name="at"/>, 84 × 76 at scale 1).</summary>
        private static float Notes(Vector2 p, Vector2 at, float scale)
        {
            var q = (p - at) / scale;
            float d = Head(q, new Vector2(16f, 14f));
            d = MathF.Min(d, Head(q, new Vector2(64f, 22f)));
            d = MathF.Min(d, Segment(q, new Vector2(27f, 17f), new Vector2(27f, 68f)) - 3.5f);
            d = MathF.Min(d, Segment(q, new Vector2(75f, 25f), new Vector2(75f, 76f)) - 3.5f);
            d = MathF.Min(d, Segment(q, new Vector2(27f, 64f), new Vector2(75f, 72f)) - 6f);
            return d * scale;
        }

        /// <summary>A tilted oval note head.</summary>
        private static float Head(Vector2 q, Vector2 centre)
        {
            var r = q - centre;
            float c = MathF.Cos(-0.45f), s = MathF.Sin(-0.45f);
            var t = new Vector2(r.X * c - r.Y * s, r.X * s + r.Y * c);
            var k = new Vector2(t.X / 13f, t.Y / 9.5f);
            return (k.Length() - 1f) * 9.5f;
        }

        /// <summary>A rounded block with three knock marks at its upper right (its lower left at <paramref name="at"/>, 64 × 52 at scale 1, centred on the block).</summary>
        private static float Knock(Vector2 p, Vector2 at, float scale)
        {
            var q = (p - at) / scale;
            var b = Vector2.Abs(q) - new Vector2(22f, 22f);
            float block = new Vector2(MathF.Max(b.X, 0f), MathF.Max(b.Y, 0f)).Length() + MathF.Min(MathF.Max(b.X, b.Y), 0f) - 7f;
            float marks = Segment(q, new Vector2(36f, 30f), new Vector2(46f, 42f)) - 4f;
            marks = MathF.Min(marks, Segment(q, new Vector2(40f, 10f), new Vector2(54f, 12f)) - 4f);
            marks = MathF.Min(marks, Segment(q, new Vector2(20f, 40f), new Vector2(22f, 52f)) - 4f);
            return MathF.Min(block, marks) * scale;
        }

        private static float Segment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
