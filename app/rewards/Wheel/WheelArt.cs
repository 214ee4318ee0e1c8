/*
 * Paints the wheel's sprites pixel by pixel with Painter, on textures cleared to transparent and
 * with y growing upwards. Disc and Highlight share Wedge, Along and SlotAngle, so a highlight
 * covers a slot exactly once its image is turned. The slot layout is a contract with
 * UISpinningWheel: the 60 degree step must match its spin angle, and the pictures in Food must
 * match its itemPosition table. Shapes painted later cover earlier ones, so the order of calls
 * decides what is visible.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Rewards;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Rewards
{
    /// <summary>
    /// The reward wheel's pictures, painted in code: the disc of six coloured slots each with its food, a slot's
    /// highlight, the pointer, the picnic basket and a confetti star.
    /// </summary>
    public static class WheelArt
    {
        public const int DiscSize = 512;

        /// <summary>Slot colours, slot 0 first (at the top, then counter-clockwise).</summary>
        public static readonly Color[] SlotColors =
        {
            Color.Hex("#FF8A8A"), Color.Hex("#FFD166"), Color.Hex("#B8E986"), Color.Hex("#FF9EC4"), Color.Hex("#C3A6F2"), Color.Hex("#FFB56B"),
        };

        /// <summary>The centre angle of slot <paramref name="slot"/>, in degrees counter-clockwise from the top.</summary>
        public static float SlotAngle(int slot) => slot * 60f;

        /// <summary>
        /// Paints from the back forwards: white plate, coloured wedges, foods, studs, hub. The
        /// wedges meet in the centre, where the hub hides their tips.
        /// </summary>
        public static Sprite Disc()
        {
            var p = new Painter(Painter.NewTexture(DiscSize, DiscSize, "WheelDisc")).Clear(new Color(1f, 1f, 1f, 0f));
            // With a 512 texture c is 256 and r is 250. The plate reaches 254, just inside the
            // texture, and the wedges reach 240, which leaves a white rim 14 pixels wide.
            float c = DiscSize / 2f, r = c - 6f;
            p.Disc(c, c, r + 4f, Palette.White);
            for (int slot = 0; slot < 6; slot++) p.Polygon(Wedge(c, r - 10f, slot), SlotColors[slot]);
            for (int slot = 0; slot < 6; slot++)
            {
                // Foods sit 155 pixels from the centre and are painted upright rather than turned
                // with their slot, so slot 3's strawberry stands at (256, 101) with its leaves up.
                var at = Along(c, r * 0.62f, SlotAngle(slot));
                Food(p, slot, at.X, at.Y, 46f);
            }
            // Little studs between the slots and a hub in the middle.
            for (int slot = 0; slot < 6; slot++)
            {
                // Half a slot past the centre angle is the border between two slots. At radius 236
                // a stud of radius 9 straddles the wedges' outer edge at 240.
                var at = Along(c, r - 14f, SlotAngle(slot) + 30f);
                p.Disc(at.X, at.Y, 9f, Palette.White);
            }
            p.Disc(c, c, 46f, Palette.White).Disc(c, c, 34f, Palette.SunnyYellow);
            return Sprite.Create(p.Done());
        }

        /// <summary>A translucent white wedge over slot 0 (turned to the winning slot by its image).</summary>
        public static Sprite Highlight()
        {
            var p = new Painter(Painter.NewTexture(DiscSize, DiscSize, "WheelHighlight")).Clear(new Color(1f, 1f, 1f, 0f));
            float c = DiscSize / 2f;
            // The radius, 256 - 16 = 240, equals the wedge radius in Disc (250 - 10); change both
            // together or the glow will not fit the slot.
            p.Polygon(Wedge(c, c - 16f, 0), new Color(1f, 1f, 1f, 0.55f));
            return Sprite.Create(p.Done());
        }

        public static Sprite Pointer()
        {
            var p = new Painter(Painter.NewTexture(128, 160, "WheelPointer")).Clear(new Color(1f, 1f, 1f, 0f));
            // The tip is at y = 6, the lowest point, so the pointer aims down at the disc. The
            // triangle's base, from x = 20 to 108, is as wide as the round head painted over it.
            p.Polygon(new[] { new Vector2(64, 6), new Vector2(108, 96), new Vector2(20, 96) }, Palette.DeepPink);
            p.Disc(64, 104, 44, Palette.DeepPink).Disc(64, 104, 24, Palette.White);
            return Sprite.Create(p.Done());
        }

        public static Sprite Basket()
        {
            var p = new Painter(Painter.NewTexture(256, 220, "PicnicBasket")).Clear(new Color(1f, 1f, 1f, 0f));
            // The handle is a half ellipse of 25 discs, 7.5 degrees apart. Their centres lie about
            // 10 to 12 pixels from each other, less than the 18 pixel diameter, so they merge into
            // one band.
            for (int i = 0; i <= 24; i++)
            {
                float a = MathF.PI * i / 24f;
                p.Disc(128 + MathF.Cos(a) * 88, 122 + MathF.Sin(a) * 78, 9, Color.Hex("#A0703F"));
            }
            // The fruits come before the body and its red band, which cover their lower parts and
            // make them look as if they lie inside.
            p.Disc(92, 122, 26, Color.Hex("#F0504A")).Disc(150, 126, 24, Color.Hex("#FF9A3C")).Disc(120, 132, 22, Color.Hex("#9B6BD8"));
            p.RoundedRect(24, 20, 232, 124, 26, Color.Hex("#D99A55"));
            for (int i = 0; i < 4; i++) p.RoundedRect(34, 34 + i * 22, 222, 44 + i * 22, 5, Color.Hex("#C0834A"));
            p.RoundedRect(18, 106, 238, 132, 12, Color.Hex("#E94B5A"));
            // Six white checks, 18 wide at a step of 36, run from x = 26 to 224 and stay within
            // the band.
            for (int i = 0; i < 6; i++) p.RoundedRect(26 + i * 36, 110, 44 + i * 36, 128, 4, Palette.White);
            return Sprite.Create(p.Done());
        }

        public static Sprite Confetti()
        {
            // White, so that each bit's image colour can tint the shared sprite.
            var p = new Painter(Painter.NewTexture(64, 64, "Confetti")).Clear(new Color(1f, 1f, 1f, 0f));
            p.Star(32, 32, 30, Palette.White);
            return Sprite.Create(p.Done());
        }

        /// <summary>
        /// Paints one slot's picture around (x, y). Most sizes are fractions of s, so the picture
        /// scales with it, but stems and seeds keep fixed pixel widths.
        /// </summary>
        private static void Food(Painter p, int slot, float x, float y, float s)
        {
            switch (slot)
            {
                case 0: // apple
                    p.Disc(x - s * 0.28f, y, s * 0.55f, Color.Hex("#E8383D")).Disc(x + s * 0.28f, y, s * 0.55f, Color.Hex("#E8383D"));
                    p.RoundedRect(x - 3, y + s * 0.4f, x + 3, y + s * 0.8f, 2, Color.Hex("#7A4A22")).Ellipse(x + s * 0.25f, y + s * 0.7f, s * 0.24f, s * 0.12f, Palette.LeafGreen);
                    break;
                case 1: // the duck's slot (every special food lands here): a little yellow duck
                    p.Ellipse(x + s * 0.05f, y - s * 0.25f, s * 0.62f, s * 0.4f, Color.Hex("#FFD23F"));
                    // The head is to the left of the body, and the beak's point, at 0.9 s, faces
                    // left.
                    p.Disc(x - s * 0.3f, y + s * 0.3f, s * 0.34f, Color.Hex("#FFD23F"));
                    p.Polygon(new[] { new Vector2(x - s * 0.62f, y + s * 0.34f), new Vector2(x - s * 0.9f, y + s * 0.24f), new Vector2(x - s * 0.62f, y + s * 0.16f) }, Color.Hex("#FF8C1A"));
                    p.Disc(x - s * 0.38f, y + s * 0.4f, s * 0.07f, Palette.Ink);
                    p.Ellipse(x + s * 0.2f, y - s * 0.18f, s * 0.26f, s * 0.14f, Color.Hex("#F5B700"));
                    break;
                case 2: // pear
                    p.Disc(x, y - s * 0.25f, s * 0.55f, Color.Hex("#A7D93C")).Disc(x, y + s * 0.3f, s * 0.36f, Color.Hex("#A7D93C"));
                    p.RoundedRect(x - 3, y + s * 0.6f, x + 3, y + s * 0.9f, 2, Color.Hex("#7A4A22"));
                    break;
                case 3: // strawberry
                    p.Polygon(new[] { new Vector2(x - s * 0.6f, y + s * 0.3f), new Vector2(x + s * 0.6f, y + s * 0.3f), new Vector2(x, y - s * 0.75f) }, Color.Hex("#F03E4F"));
                    p.Disc(x, y + s * 0.2f, s * 0.6f, Color.Hex("#F03E4F")).Star(x, y + s * 0.55f, s * 0.35f, Palette.DeepGreen);
                    // Five seeds from -0.3 s to +0.3 s across, alternating between a lower and an
                    // upper row through i % 2.
                    for (int i = 0; i < 5; i++) p.Disc(x - s * 0.3f + i * s * 0.15f, y - s * 0.05f + (i % 2) * s * 0.25f, 3f, Palette.SunnyYellow);
                    break;
                case 4: // plum
                    p.Disc(x, y, s * 0.6f, Color.Hex("#7B3FA8")).Ellipse(x - s * 0.2f, y + s * 0.2f, s * 0.14f, s * 0.08f, new Color(1f, 1f, 1f, 0.5f));
                    p.Ellipse(x + s * 0.2f, y + s * 0.65f, s * 0.24f, s * 0.11f, Palette.LeafGreen);
                    break;
                // Slot 5, and any number without a case of its own.
                default: // orange
                    p.Disc(x, y, s * 0.62f, Color.Hex("#FF8C1A")).Disc(x - s * 0.2f, y + s * 0.2f, s * 0.12f, new Color(1f, 1f, 1f, 0.45f));
                    p.Ellipse(x + s * 0.15f, y + s * 0.66f, s * 0.22f, s * 0.1f, Palette.LeafGreen);
                    break;
            }
        }

        /// <summary>A point at distance <paramref name="r"/> from the centre, <paramref name="degrees"/> counter-clockwise from the top.</summary>
        private static Vector2 Along(float c, float r, float degrees)
        {
            // Zero degrees points up, and the minus before the sine sends growing angles to the
            // left: 90 degrees gives (c - r, c).
            float a = degrees * MathF.PI / 180f;
            return new Vector2(c - MathF.Sin(a) * r, c + MathF.Cos(a) * r);
        }

        /// <summary>
        /// A pie slice as a polygon: the centre, then 13 rim points 5 degrees apart, from 30
        /// degrees before the slot's centre to 30 after. Slot 1 spans 30 to 90 degrees, so
        /// neighbouring slices share an edge.
        /// </summary>
        private static Vector2[] Wedge(float c, float r, int slot)
        {
            var pts = new List<Vector2> { new(c, c) };
            float from = SlotAngle(slot) - 30f;
            for (int i = 0; i <= 12; i++) pts.Add(Along(c, r, from + i * 5f));
            return pts.ToArray();
        }
    }
}
