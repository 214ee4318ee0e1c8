/*
 * Paints each jigsaw scene from flat shapes. Paint chooses the scene by name and draws it through
 * local helpers, which scale coordinates laid out on a 768 × 576 canvas, with y pointing up, to
 * the wanted size. Later shapes cover earlier ones, so the order of calls within a scene is its
 * depth order, and moving a line can hide or uncover something. Thumbnail runs the same code at a
 * third of the size, and the scattered details use fixed random seeds, so both sizes show the same
 * arrangement.
 */
using System.Numerics;
using Velk.Core.UI;
using Wumblet.App.Startup.Packaging;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>
    /// The jigsaw pictures, painted: a sunny meadow with a wumblet, a seaside with a boat, a starry night over the hills,
    /// a sky of balloons, a flower garden with a butterfly and a snowy day. The content pipeline paints the full pictures
    /// into the jigsaw content; the app paints the small thumbnails itself, so a tile shows its picture before its
    /// content is on the device.
    /// </summary>
    public static class JigsawPictures
    {
        /// <summary>
        /// Paint knows three more scenes, pond, rainbow and festive, which JigsawCollectionPictures
        /// lists. "snow" has no case of its own and is reached through the default branch.
        /// </summary>
        public static readonly string[] Names = { "meadow", "seaside", "night", "balloons", "garden", "snow" };

        public const int Width = 768, Height = 576;
        /// <summary>
        /// Keep the 4:3 ratio of the full size. Paint scales by width alone, so a taller texture
        /// would show bare gradient above the scene and a flatter one would cut off its top.
        /// </summary>
        public const int ThumbnailWidth = 256, ThumbnailHeight = 192;

        /// <summary>The addressable key of a picture (the content pipeline writes it under this key).</summary>
        public static string ImageKey(string name) => "Jigsaws/" + name + "/image.png";

        /// <summary>The content label of a picture's file.</summary>
        public static string Label(string name) => "velk_jigsaw_" + name;

        public static Texture2D Paint(string name, int width = Width, int height = Height)
        {
            var p = new Painter(Painter.NewTexture(width, height, "Jigsaw_" + name));
            // One factor for both axes keeps circles round. At thumbnail size s is 256 / 768 =
            // 1/3, so a disc of radius 62 at (640, 470) becomes one of about 20.7 at (213.3,
            // 156.7).
            float s = width / 768f;
            Vector2 P(float x, float y) => new(x * s, y * s);
            void Disc(float x, float y, float r, Color c) => p.Disc(x * s, y * s, r * s, c);
            void Ell(float x, float y, float rx, float ry, Color c) => p.Ellipse(x * s, y * s, rx * s, ry * s, c);
            void Rect(float x0, float y0, float x1, float y1, float r, Color c) => p.RoundedRect(x0 * s, y0 * s, x1 * s, y1 * s, r * s, c);
            void Star(float x, float y, float r, Color c, float rot = 0) => p.Star(x * s, y * s, r * s, c, 0.45f, rot);
            // Takes the corners as a flat run of x, y pairs, so eight numbers make four corners.
            // An odd number at the end would be dropped by the integer division.
            void Poly(Color c, params float[] xy)
            {
                var pts = new Vector2[xy.Length / 2];
                for (int i = 0; i < pts.Length; i++) pts[i] = P(xy[2 * i], xy[2 * i + 1]);
                p.Polygon(pts, c);
            }
            // Cloud, Flower and Wumblet pass layout units on to Ell and Disc, which apply s.
            // Multiplying by s here as well would scale the shape twice.
            void Cloud(float x, float y, float k)
            {
                Ell(x, y, 70 * k, 34 * k, Color.White);
                Disc(x - 34 * k, y + 14 * k, 34 * k, Color.White);
                Disc(x + 22 * k, y + 24 * k, 40 * k, Color.White);
            }
            void Flower(float x, float y, float r, Color petal)
            {
                for (int i = 0; i < 5; i++)
                {
                    // Five petals stand 72° apart with their centres r from the middle.
                    // Neighbouring centres are about 1.18 r apart and each petal has radius 0.75
                    // r, so they overlap into a closed ring. The bloom reaches 1.75 r: 28 units
                    // for r = 16.
                    float a = i * MathF.Tau / 5f;
                    Disc(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, r * 0.75f, petal);
                }
                Disc(x, y, r * 0.6f, Palette.SunnyYellow);
            }
            void Wumblet(float x, float y, float k, Color body)
            {
                // Body segments trail to the left and are drawn from the tail forwards, so each
                // one overlaps the one behind it and the head covers the first. Before scaling by
                // k, the tail (i = 4) has radius 26 at 168 left of x and the nearest (i = 1)
                // radius 32 at 42 left. Leave 194 k free on the left when placing one: 242.5 units
                // for k = 1.25.
                for (int i = 4; i >= 1; i--) Disc(x - i * 42 * k, y - 6 * k + (i % 2) * 8 * k, (34 - i * 2) * k, Palette.Darker(body, i % 2 == 0 ? 0.0f : 0.08f));
                Disc(x, y + 10 * k, 50 * k, body);
                Disc(x - 16 * k, y + 24 * k, 13 * k, Color.White);
                Disc(x + 18 * k, y + 24 * k, 13 * k, Color.White);
                // The pupils sit 3 k right of and 2 k below the centres of the whites, which makes
                // the eyes look that way.
                Disc(x - 13 * k, y + 22 * k, 6 * k, Palette.DeepPurple);
                Disc(x + 21 * k, y + 22 * k, 6 * k, Palette.DeepPurple);
                Ell(x + 2 * k, y - 6 * k, 16 * k, 8 * k, Palette.BerryPink);
                Disc(x - 30 * k, y + 4 * k, 8 * k, Palette.Lighter(Palette.BerryPink, 0.4f));
                Disc(x + 34 * k, y + 4 * k, 8 * k, Palette.Lighter(Palette.BerryPink, 0.4f));
            }
            switch (name)
            {
                case "meadow":
                    p.Gradient(Color.Hex("#BFE8FF"), Color.Hex("#EAF7FF"));
                    // The paler, larger disc goes first, so a rim 14 units wide is left as a glow
                    // around the sun.
                    Disc(640, 470, 62, Color.Hex("#FFE27A"));
                    Disc(640, 470, 48, Palette.SunnyYellow);
                    Cloud(180, 470, 1f); Cloud(430, 420, 0.7f);
                    // Hills are ellipses centred near the bottom edge, of which only the upper
                    // part shows: this one peaks at 40 + 220 = 260.
                    Ell(160, 40, 420, 220, Color.Hex("#7CCB5A"));
                    Ell(640, 10, 380, 230, Color.Hex("#5DB44A"));
                    Rect(0, 0, 768, 90, 0, Color.Hex("#8ED462"));
                    Flower(90, 120, 16, Palette.BerryPink); Flower(690, 140, 14, Palette.SkyBlue); Flower(560, 70, 12, Palette.WarmOrange);
                    Wumblet(420, 170, 1.25f, Palette.LeafGreen);
                    break;
                case "seaside":
                    p.Gradient(Color.Hex("#FFD7A8"), Color.Hex("#9FD8FF"));
                    Disc(600, 330, 70, Color.Hex("#FFB85C"));
                    // The sea reaches up to y = 300 and is drawn after the sun, whose lowest point
                    // is 260, so the sun dips 40 units behind the horizon.
                    Rect(0, 0, 768, 300, 0, Color.Hex("#3FA9E0"));
                    // Crests are 100 apart and 120 wide, so they overlap by 20 and run past both
                    // side edges without a gap.
                    for (int i = 0; i < 8; i++) Ell(50 + i * 100, 300, 60, 12, Color.Hex("#7FCBF0"));
                    Ell(130, 0, 320, 110, Color.Hex("#F6D98F"));
                    Poly(Color.Hex("#E2574C"), 300, 190, 520, 190, 480, 140, 340, 140);
                    Rect(405, 190, 415, 380, 3, Color.Hex("#8A5A3C"));
                    Poly(Color.White, 420, 200, 420, 370, 520, 210);
                    Poly(Palette.SunnyYellow, 400, 215, 400, 340, 320, 220);
                    Ell(640, 90, 40, 22, Palette.WarmOrange); Poly(Palette.WarmOrange, 675, 90, 705, 112, 705, 68); Disc(625, 95, 5, Palette.DeepPurple);
                    Ell(180, 60, 26, 14, Palette.BerryPink); Disc(170, 64, 3, Palette.DeepPurple);
                    Star(560, 30, 22, Palette.BerryPink, 0.3f);
                    break;
                case "night":
                    p.Gradient(Color.Hex("#3B3F8F"), Color.Hex("#171A4A"));
                    Disc(160, 450, 58, Color.Hex("#FFF4C2"));
                    // This disc, shifted by (25, 15), covers part of the moon and leaves a
                    // crescent. Its colour has to blend with the sky behind it, so change it
                    // together with the gradient.
                    Disc(185, 465, 50, Color.Hex("#262A6A"));
                    // A fixed seed repeats the same sky on each call. The draws are taken in the
                    // order x, y, radius, turn, so one more or one fewer draw would move the stars
                    // after it. The upper bounds are exclusive: radii run from 6 to 14.
                    var rnd = new Random(5);
                    for (int i = 0; i < 26; i++) Star(rnd.Next(30, 740), rnd.Next(220, 560), rnd.Next(6, 15), Color.Hex("#FFF1A6"), (float)rnd.NextDouble());
                    Ell(200, 20, 420, 200, Color.Hex("#2E6B52"));
                    Ell(620, 0, 380, 230, Color.Hex("#245A45"));
                    Rect(520, 170, 640, 260, 10, Color.Hex("#F4E1C1"));
                    Poly(Color.Hex("#C8553D"), 505, 258, 655, 258, 580, 320);
                    Rect(560, 170, 600, 220, 6, Color.Hex("#8A5A3C"));
                    Rect(530, 220, 555, 245, 4, Color.Hex("#FFD86B")); Rect(605, 220, 630, 245, 4, Color.Hex("#FFD86B"));
                    Wumblet(260, 120, 0.9f, Palette.SkyBlue);
                    break;
                case "balloons":
                    p.Gradient(Color.Hex("#CFEFFF"), Color.Hex("#8FD0FF"));
                    Cloud(140, 140, 1.1f); Cloud(600, 90, 0.9f); Cloud(420, 500, 0.6f);
                    var colors = new[] { Palette.BerryPink, Palette.SunnyYellow, Palette.LeafGreen, Palette.WarmOrange, Palette.Purple, Color.Hex("#4FC3F7") };
                    // Matched to colors by index, so a balloon added here needs a colour there
                    // too, or the loop runs past the end of that array.
                    var at = new (float x, float y, float r)[] { (150, 380, 60), (300, 450, 70), (460, 360, 64), (610, 440, 58), (370, 240, 52), (560, 220, 48) };
                    for (int i = 0; i < at.Length; i++)
                    {
                        var (x, y, r) = at[i];
                        Rect(x - 1.5f, y - r - 110, x + 1.5f, y - r, 1, Color.Hex("#5A5A7A"));
                        Ell(x, y, r * 0.86f, r, colors[i]);
                        // The knot's tip reaches 4 units into the balloon, so no gap shows between
                        // them.
                        Poly(colors[i], x - 10, y - r - 12, x + 10, y - r - 12, x, y - r + 4);
                        Ell(x - r * 0.35f, y + r * 0.4f, r * 0.18f, r * 0.28f, Palette.Lighter(colors[i], 0.55f));
                    }
                    break;
                case "garden":
                    p.Gradient(Color.Hex("#FFF3C9"), Color.Hex("#D7F3FF"));
                    Rect(0, 0, 768, 200, 0, Color.Hex("#8ED462"));
                    Ell(384, 0, 500, 90, Color.Hex("#74C254"));
                    var petals = new[] { Palette.BerryPink, Palette.WarmOrange, Palette.Purple, Palette.SkyBlue, Palette.BerryPink, Palette.SunnyYellow };
                    for (int i = 0; i < 6; i++)
                    {
                        // Six stems from x = 80 to 690, with heights cycling through 260, 320 and
                        // 380. Each stem ends at the centre of its flower, which is drawn
                        // afterwards and hides the end.
                        float x = 80 + i * 122, top = 260 + (i % 3) * 60;
                        Rect(x - 5, 60, x + 5, top, 5, Color.Hex("#3E9A3A"));
                        Ell(x + 26, 130 + (i % 2) * 40, 26, 12, Color.Hex("#4FB04A"));
                        Flower(x, top, 30, petals[i]);
                    }
                    Ell(520, 470, 46, 32, Palette.Purple); Ell(600, 470, 46, 32, Palette.BerryPink);
                    Ell(520, 430, 30, 22, Palette.Lighter(Palette.Purple, 0.3f)); Ell(600, 430, 30, 22, Palette.Lighter(Palette.BerryPink, 0.3f));
                    // The inner edges of the upper wings cross between x = 554 and 566. The body
                    // is drawn last, over 555 to 565, to cover that seam.
                    Rect(555, 420, 565, 500, 5, Palette.DeepPurple);
                    Disc(210, 490, 40, Color.Hex("#FFE27A"));
                    break;
                case "pond":
                    p.Gradient(Color.Hex("#D8F3FF"), Color.Hex("#FFF4D6"));
                    Cloud(560, 480, 0.9f);
                    Ell(380, 40, 520, 250, Color.Hex("#8ED462"));
                    Ell(390, 150, 300, 110, Color.Hex("#5DBBEA"));
                    // A smaller, lighter ellipse on the darker one leaves a rim that reads as the
                    // edge of the water.
                    Ell(390, 160, 260, 84, Color.Hex("#7FD0F2"));
                    for (int i = 0; i < 4; i++) Ell(250 + i * 90, 150 + (i % 2) * 24, 24, 6, Color.Hex("#B8E6FA"));
                    // Each offset and size is multiplied by k, so the second duck is the first at
                    // four fifths of its size. A new part needs the same factor to stay attached.
                    foreach (var (x, y, k) in new[] { (300f, 175f, 1f), (470f, 150f, 0.8f) })
                    {
                        Ell(x, y, 46 * k, 26 * k, Palette.SunnyYellow);
                        Disc(x + 34 * k, y + 30 * k, 20 * k, Palette.SunnyYellow);
                        Poly(Palette.WarmOrange, x + 50 * k, y + 34 * k, x + 72 * k, y + 28 * k, x + 50 * k, y + 24 * k);
                        Disc(x + 40 * k, y + 36 * k, 4 * k, Palette.DeepPurple);
                    }
                    for (int i = 0; i < 7; i++) Rect(80 + i * 14, 90, 86 + i * 14, 210 + (i % 3) * 26, 3, Color.Hex("#3E9A3A"));
                    for (int i = 0; i < 3; i++) Ell(93 + i * 28, 220 + i * 20, 7, 20, Color.Hex("#8A5A3C"));
                    Flower(640, 90, 16, Palette.BerryPink); Flower(700, 130, 12, Palette.Purple);
                    break;
                case "rainbow":
                    p.Gradient(Color.Hex("#9FDBFF"), Color.Hex("#E8F7FF"));
                    var bands = new[] { Color.Hex("#F25C5C"), Palette.WarmOrange, Palette.SunnyYellow, Palette.LeafGreen, Color.Hex("#4FB3F0"), Palette.Purple };
                    // The bands are whole discs, not arcs: radii fall from 360 to 210 in steps of
                    // 30, and each covers all but a 30-unit ring of the one before. The
                    // sky-coloured disc of radius 180 opens the middle, and the clouds and hills
                    // drawn later hide the lower ends. Drawn in the reverse order, only the red
                    // disc would remain.
                    for (int i = 0; i < bands.Length; i++) Disc(384, 60, 360 - i * 30, bands[i]);
                    Disc(384, 60, 180, Color.Hex("#C9ECFF"));
                    Cloud(90, 120, 1.1f); Cloud(680, 120, 1.1f);
                    Ell(200, 0, 420, 120, Color.Hex("#7CCB5A"));
                    Ell(620, -10, 360, 130, Color.Hex("#5DB44A"));
                    Wumblet(420, 110, 0.9f, Palette.BerryPink);
                    break;
                case "festive":
                    p.Gradient(Color.Hex("#FFE9C7"), Color.Hex("#C7E3FF"));
                    Rect(0, 0, 768, 130, 0, Color.White);
                    Ell(384, 130, 520, 40, Color.Hex("#F2F8FF"));
                    // The tiers go from the bottom up, each covering the tip of the one below: the
                    // first peaks at 320 and the second starts at 260. The trunk ends at 162, just
                    // inside the lowest tier, which starts at 160.
                    Poly(Color.Hex("#3E8E5C"), 250, 160, 518, 160, 384, 320);
                    Poly(Color.Hex("#4FA86C"), 280, 260, 488, 260, 384, 410);
                    Poly(Color.Hex("#5DBB7A"), 310, 360, 458, 360, 384, 500);
                    Rect(368, 120, 400, 162, 4, Color.Hex("#8A5A3C"));
                    Star(384, 510, 34, Palette.SunnyYellow, 0.3f);
                    var baubles = new[] { Palette.BerryPink, Palette.SkyBlue, Palette.SunnyYellow, Palette.Purple, Palette.WarmOrange, Palette.BerryPink };
                    var spots = new (float x, float y)[] { (320, 190), (440, 210), (360, 290), (420, 330), (340, 380), (410, 430) };
                    // The loop runs over spots, so baubles must hold at least as many colours.
                    for (int i = 0; i < spots.Length; i++) Disc(spots[i].x, spots[i].y, 13, baubles[i]);
                    // Each ribbon is centred on its box: 194 to 206 lies around 200, the middle of
                    // 150 to 250. Move both together.
                    Rect(150, 90, 250, 170, 10, Palette.BerryPink); Rect(194, 90, 206, 170, 0, Palette.SunnyYellow);
                    Rect(520, 90, 640, 150, 10, Palette.SkyBlue); Rect(574, 90, 586, 150, 0, Color.White);
                    Wumblet(650, 200, 0.6f, Palette.LeafGreen);
                    break;
                // Also catches a name that matches no case: a misspelt one gives this snowy scene
                // under a texture name with the wrong spelling, and no error.
                default: // snow
                    p.Gradient(Color.Hex("#E6F2FF"), Color.Hex("#A9D2F5"));
                    Ell(180, 40, 460, 230, Color.White);
                    Ell(650, 20, 380, 200, Color.Hex("#F2F8FF"));
                    Poly(Color.Hex("#3E8E5C"), 600, 200, 700, 200, 650, 320); Poly(Color.Hex("#3E8E5C"), 610, 270, 690, 270, 650, 380);
                    Rect(642, 160, 658, 200, 3, Color.Hex("#8A5A3C"));
                    Disc(300, 150, 80, Color.White); Disc(300, 265, 56, Color.White);
                    Disc(282, 280, 7, Palette.DeepPurple); Disc(318, 280, 7, Palette.DeepPurple);
                    Poly(Palette.WarmOrange, 298, 262, 302, 272, 345, 262);
                    // The scarf covers the place where head and body overlap, between y = 209 and
                    // 230.
                    Rect(240, 215, 360, 232, 8, Palette.BerryPink); Rect(330, 160, 350, 228, 8, Palette.BerryPink);
                    Disc(300, 170, 8, Palette.DeepBlue); Disc(300, 130, 8, Palette.DeepBlue);
                    // Drawn last, so the flakes fall in front of the scene. Their seed is fixed as
                    // well, which keeps them in the same places at both sizes.
                    var flakes = new Random(9);
                    for (int i = 0; i < 40; i++) Disc(flakes.Next(0, 768), flakes.Next(120, 576), flakes.Next(3, 8), Color.White);
                    break;
            }
            return p.Done();
        }

        /// <summary>A small copy for the tiles (painted at that size, so it stays crisp).</summary>
        public static Sprite Thumbnail(string name)
        {
            // Each call paints a new texture and nothing is kept here, so callers should hold on
            // to the sprite, as JigsawCollectionPictures does in its cache.
            var t = Paint(name, ThumbnailWidth, ThumbnailHeight);
            return Sprite.Create(t);
        }
    }
}
