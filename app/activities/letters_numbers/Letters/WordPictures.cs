/*
 * Paints the pictures for words into textures by code alone. A table maps a lower-case word to a
 * delegate that issues shape calls on a Painter; For looks the word up, prepares a cleared
 * texture, runs the delegate on it and wraps the result in a sprite. Line adds round-ended strokes
 * for the delegates. Shapes are laid down back to front, so the order of calls inside a delegate
 * decides what stays visible. Coordinates are absolute pixels with y growing upwards.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The pictures of the letters' words that are not foods or sign pictures, each drawn in code on a clear 128 x 128
    /// texture (origin bottom left): animals, things and the weather, in the app's bright colours.
    /// </summary>
    public static class WordPictures
    {
        /// <summary>
        /// The painters write their coordinates as plain numbers for this size, so changing it
        /// alone would crop the pictures or leave a margin, not scale them.
        /// </summary>
        public const int Size = 128;
        /// <summary>
        /// These shared shades are converted once, when the class is initialised; a Color.Hex call
        /// inside a painter runs again each time that picture is drawn.
        /// </summary>
        private static readonly Color Brown = Color.Hex("#A0703F"), DarkBrown = Color.Hex("#6B4423"), Grey = Color.Hex("#A9B1BD");
        private static readonly Color Skin = Color.Hex("#FFD9B3"), Pink = Color.Hex("#FFB3C7"), Red = Color.Hex("#E8453C");

        /// <summary>The painters of the words, by the word in lower case.</summary>
        public static readonly IReadOnlyDictionary<string, Action<Painter>> All = new Dictionary<string, Action<Painter>>
        {
            ["ant"] = p =>
            {
                // The three lower legs fan out from one point, (62, 54), which the middle body
                // ellipse drawn afterwards covers, so the joint does not show.
                foreach (var (x, y) in new[] { (40f, 26f), (62f, 22f), (84f, 26f) }) Line(p, new(62, 54), new(x, y), 4, Palette.Ink);
                foreach (var (x, y) in new[] { (42f, 80f), (82f, 82f) }) Line(p, new(62, 58), new(x, y), 4, Palette.Ink);
                p.Ellipse(30, 56, 18, 14, Palette.Ink).Ellipse(62, 56, 14, 11, Palette.Ink).Ellipse(94, 62, 16, 15, Palette.Ink);
                // Both feelers start inside the head ellipse and share its colour, so they join it
                // without a seam although they are drawn after it.
                Line(p, new(100, 74), new(110, 100), 3, Palette.Ink);
                Line(p, new(92, 76), new(88, 102), 3, Palette.Ink);
                p.Disc(100, 66, 4, Palette.White);
            },
            ["bee"] = p =>
            {
                // The wings come first: they reach down to about y 74 and the body, whose top is
                // at y 84, hides their lower edge.
                p.Ellipse(52, 88, 20, 14, Palette.White.WithAlpha(0.85f)).Ellipse(76, 90, 18, 13, Palette.White.WithAlpha(0.85f));
                // The base of the sting, at x 30, lies inside the body's outline, which starts at
                // x 26; only the tip is left showing.
                p.Polygon(new Vector2[] { new(18, 58), new(30, 64), new(30, 52) }, Palette.Ink);
                p.Ellipse(64, 58, 38, 26, Palette.SunnyYellow);
                // The stripes must fit the body's curve. At x 52 the body is about 24.7 high on
                // either side of its centre, at x 74 about 25.1, hence the half heights of 24 and
                // 25.
                p.Ellipse(52, 58, 6, 24, Palette.Ink).Ellipse(74, 58, 6, 25, Palette.Ink);
                p.Disc(92, 64, 5, Palette.White).Disc(93, 64, 2.5f, Palette.Ink);
            },
            ["box"] = p =>
            {
                p.RoundedRect(22, 20, 106, 84, 4, Color.Hex("#D9A066"));
                // The two flaps share the front's top edge at y 84 and meet at x 64; their
                // different shades keep them apart from each other and from the front.
                p.Polygon(new Vector2[] { new(22, 84), new(64, 84), new(50, 106), new(10, 100) }, Color.Hex("#C68B52"));
                p.Polygon(new Vector2[] { new(64, 84), new(106, 84), new(118, 100), new(78, 106) }, Color.Hex("#E8B27A"));
                p.RoundedRect(56, 20, 72, 84, 2, Color.Hex("#F2D3A8"));
            },
            ["dog"] = p =>
            {
                // The ears go under the head: the left one spans x 16 to 44 and the head starts at
                // x 26, so only the outer part hangs out.
                p.Ellipse(30, 70, 14, 30, DarkBrown).Ellipse(98, 70, 14, 30, DarkBrown);
                p.Disc(64, 70, 38, Brown);
                p.Ellipse(64, 50, 22, 16, Color.Hex("#F2D3A8"));
                p.Ellipse(64, 58, 9, 6, Palette.Ink);
                p.Disc(50, 80, 6, Palette.Ink).Disc(78, 80, 6, Palette.Ink);
                p.Ellipse(64, 38, 7, 5, Palette.BerryPink);
            },
            ["duck"] = p =>
            {
                // The water reaches up to y 32 and the body down to y 22, so the body, drawn
                // later, seems to sit in it.
                p.Ellipse(64, 22, 56, 10, Palette.SkyBlue);
                p.Ellipse(58, 46, 40, 24, Palette.SunnyYellow);
                p.Disc(88, 80, 20, Palette.SunnyYellow);
                // The back edge of the beak, at x 104, lies inside the head disc, which ends at x
                // 108, so no gap opens between them.
                p.Polygon(new Vector2[] { new(104, 82), new(124, 76), new(104, 70) }, Palette.WarmOrange);
                p.Disc(92, 86, 4, Palette.Ink);
                p.Ellipse(50, 52, 18, 10, Color.Hex("#F2C230"));
            },
            ["egg"] = p =>
            {
                p.Ellipse(64, 16, 34, 6, Palette.Shadow);
                // This darker ellipse is 3 pixels larger each way than the next one, which leaves
                // a 3 pixel rim as the outline.
                p.Ellipse(64, 60, 38, 48, Color.Hex("#E8C89A"));
                p.Ellipse(64, 60, 35, 45, Color.Hex("#FFF3DC"));
                p.Ellipse(52, 78, 8, 12, Palette.White);
            },
            ["elephant"] = p =>
            {
                // Each leg is 16 pixels wide around its x, and its top at y 44 is hidden by the
                // body drawn next.
                foreach (float x in new[] { 36f, 56f, 76f }) p.RoundedRect(x - 8, 12, x + 8, 44, 4, Grey);
                p.Ellipse(56, 54, 40, 26, Grey);
                p.Disc(94, 70, 22, Grey);
                p.Ellipse(80, 70, 14, 22, Color.Hex("#C3C9D2"));
                // The trunk is two strokes meeting at (114, 40), the second one thinner; the round
                // ends that Line draws fill the bend.
                Line(p, new(108, 64), new(114, 40), 8, Grey);
                Line(p, new(114, 40), new(120, 30), 6, Grey);
                p.Disc(100, 76, 4, Palette.Ink);
            },
            ["fish"] = p =>
            {
                // The tail's point at x 36 lies under the body, whose left end is at x 24, so tail
                // and body overlap.
                p.Polygon(new Vector2[] { new(36, 64), new(10, 88), new(10, 40) }, Palette.BerryPink);
                p.Ellipse(68, 64, 44, 28, Palette.WarmOrange);
                // The fin's base at y 88 lies just inside the body, which is about 91 high at x 56
                // and x 80, so the fin touches it all along.
                p.Polygon(new Vector2[] { new(56, 88), new(76, 104), new(80, 88) }, Palette.BerryPink);
                // The pupil sits 2 pixels to the right of the white, away from the tail, which
                // makes the fish look ahead.
                p.Disc(92, 70, 7, Palette.White).Disc(94, 70, 3.5f, Palette.Ink);
                p.Ellipse(60, 60, 6, 16, Color.Hex("#FFB347"));
            },
            ["fox"] = p =>
            {
                p.Polygon(new Vector2[] { new(22, 118), new(30, 74), new(52, 92) }, Palette.WarmOrange);
                p.Polygon(new Vector2[] { new(106, 118), new(98, 74), new(76, 92) }, Palette.WarmOrange);
                p.Polygon(new Vector2[] { new(14, 90), new(114, 90), new(64, 18) }, Palette.WarmOrange);
                // The white cheeks meet along x 64. At y 70 the face's left edge is at about x 28,
                // so a corner at x 30 keeps the white inside the orange.
                p.Polygon(new Vector2[] { new(30, 70), new(64, 60), new(64, 20) }, Palette.White);
                p.Polygon(new Vector2[] { new(98, 70), new(64, 60), new(64, 20) }, Palette.White);
                p.Disc(64, 24, 7, Palette.Ink).Disc(48, 70, 5, Palette.Ink).Disc(80, 70, 5, Palette.Ink);
            },
            ["gift"] = p =>
            {
                p.RoundedRect(18, 14, 110, 84, 6, Palette.BerryPink);
                // The lid stands out 6 pixels on either side of the box and overlaps its top by 6,
                // so no clear line shows between them.
                p.RoundedRect(12, 78, 116, 96, 6, Palette.DeepPink);
                p.RoundedRect(56, 14, 72, 96, 2, Palette.SunnyYellow);
                // The loops touch only at (64, 106); the knot, 7 in radius around (64, 100), is
                // drawn last to cover that point.
                p.Ellipse(48, 106, 16, 10, Palette.SunnyYellow).Ellipse(80, 106, 16, 10, Palette.SunnyYellow).Disc(64, 100, 7, Color.Hex("#F2C230"));
            },
            ["goat"] = p =>
            {
                // The horns are drawn before the head, which hides their lower ends at y 96.
                Line(p, new(50, 96), new(36, 122), 7, DarkBrown);
                Line(p, new(78, 96), new(92, 122), 7, DarkBrown);
                p.Ellipse(26, 84, 16, 8, Color.Hex("#E6E6E6")).Ellipse(102, 84, 16, 8, Color.Hex("#E6E6E6"));
                p.Ellipse(64, 70, 28, 36, Palette.White);
                // The beard's upper edge at y 38 is covered by the muzzle ellipse on the next
                // line, which reaches down to y 34.
                p.Polygon(new Vector2[] { new(56, 38), new(72, 38), new(64, 10) }, Color.Hex("#D0D0D0"));
                p.Ellipse(64, 44, 16, 10, Pink);
                p.Disc(52, 82, 5, Palette.Ink).Disc(76, 82, 5, Palette.Ink);
            },
            ["hat"] = p =>
            {
                // The brim is centred on the crown's lower edge, y 36, and has the same colour, so
                // the two merge into one shape.
                p.Ellipse(64, 36, 56, 14, Palette.Purple);
                p.RoundedRect(32, 36, 96, 104, 8, Palette.Purple);
                p.RoundedRect(32, 40, 96, 54, 2, Palette.SunnyYellow);
                p.Disc(84, 47, 9, Palette.BerryPink);
            },
            ["hen"] = p =>
            {
                // Both legs end at y 30 inside the body ellipse and are drawn before it, so their
                // tops disappear behind it.
                Line(p, new(54, 30), new(50, 10), 4, Palette.WarmOrange);
                Line(p, new(72, 30), new(76, 10), 4, Palette.WarmOrange);
                p.Polygon(new Vector2[] { new(12, 90), new(30, 50), new(40, 76) }, Color.Hex("#E6E6E6"));
                p.Ellipse(60, 54, 36, 28, Palette.White);
                p.Disc(88, 84, 18, Palette.White);
                p.Disc(84, 104, 6, Red).Disc(92, 106, 6, Red).Disc(78, 100, 5, Red);
                p.Polygon(new Vector2[] { new(104, 88), new(118, 82), new(104, 76) }, Palette.SunnyYellow);
                p.Ellipse(100, 70, 4, 7, Red);
                p.Disc(92, 88, 3.5f, Palette.Ink);
                // The wing comes after the body and is a little darker, as white on white would
                // not be seen.
                p.Ellipse(54, 56, 18, 12, Color.Hex("#EFEFEF"));
            },
            ["igloo"] = p =>
            {
                // 25 points give 24 steps of 7.5 degrees, with both ends of the half circle on the
                // ground line; the loop's inclusive bound has to match this length.
                var dome = new Vector2[25];
                // The points run from right to left: i = 0 gives (118, 18), i = 12 the top at (64,
                // 72) and i = 24 (10, 18). The polygon's closing edge is then the flat base.
                for (int i = 0; i <= 24; i++) { float a = MathF.PI * i / 24f; dome[i] = new(64 + MathF.Cos(a) * 54, 18 + MathF.Sin(a) * 54); }
                p.Ellipse(64, 18, 60, 6, Palette.PaleSky);
                p.Polygon(dome, Palette.White);
                // Three thin lines, 1.5 pixels high, mark the rows of blocks at y 32, 46 and 60.
                for (int r = 1; r < 4; r++) p.RoundedRect(14, 18 + r * 14, 114, 19.5f + r * 14, 1, Palette.PaleSky);
                p.Ellipse(64, 18, 16, 24, Palette.SkyBlue);
                // 6 pixels smaller each way than the ellipse before it, so a lighter rim remains
                // around the doorway.
                p.Ellipse(64, 18, 10, 18, Palette.DeepBlue);
            },
            ["insect"] = p =>
            {
                p.Disc(64, 96, 16, Palette.Ink);
                Line(p, new(58, 108), new(50, 122), 3, Palette.Ink);
                Line(p, new(70, 108), new(78, 122), 3, Palette.Ink);
                // The body reaches up to y 98 and the head down to y 80, so the body must follow
                // the head to overlap it.
                p.Disc(64, 56, 42, Red);
                // The stripe runs from y 14 to 98, exactly the height of the disc, 56 plus and
                // minus 42.
                p.RoundedRect(62, 14, 66, 98, 2, Palette.Ink);
                foreach (var (x, y) in new[] { (44f, 70f), (84f, 70f), (40f, 44f), (88f, 44f), (54f, 30f), (74f, 30f) }) p.Disc(x, y, 7, Palette.Ink);
            },
            ["jam"] = p =>
            {
                p.RoundedRect(26, 12, 102, 88, 14, Palette.DeepPink);
                p.RoundedRect(36, 36, 92, 64, 6, Palette.White);
                p.Disc(64, 50, 8, Palette.BerryPink);
                p.RoundedRect(22, 88, 106, 108, 4, Red);
                // The lid's stripes are 10 wide with gaps of 10: x 26 to 36, 46 to 56, 66 to 76
                // and 86 to 96.
                for (int i = 0; i < 4; i++) p.RoundedRect(26 + i * 20, 92, 36 + i * 20, 104, 2, Palette.White);
                p.Ellipse(40, 74, 4, 10, Palette.White.WithAlpha(0.5f));
            },
            ["jelly"] = p =>
            {
                p.Ellipse(64, 20, 52, 10, Palette.White);
                p.Polygon(new Vector2[] { new(22, 24), new(106, 24), new(94, 92), new(34, 92) }, Palette.LeafGreen);
                // The radius of 30 matches the upper edge of the shape below, x 34 to 94, so the
                // top looks like a round, lighter surface.
                p.Ellipse(64, 92, 30, 8, Color.Hex("#9BE07A"));
                p.Ellipse(44, 56, 5, 18, Palette.White.WithAlpha(0.5f));
                p.Disc(64, 104, 9, Red);
            },
            ["key"] = p =>
            {
                // The hole in the ring is a white disc, not a clear area, so it stays white on any
                // background.
                p.Disc(34, 64, 24, Palette.SunnyYellow).Disc(34, 64, 10, Palette.White);
                // The shaft starts at x 52, between the hole's edge at x 44 and the ring's edge at
                // x 58: it joins the ring without entering the hole.
                p.RoundedRect(52, 58, 118, 70, 3, Palette.SunnyYellow);
                p.RoundedRect(96, 40, 106, 60, 2, Palette.SunnyYellow).RoundedRect(80, 44, 88, 60, 2, Palette.SunnyYellow);
            },
            ["kite"] = p =>
            {
                Line(p, new(64, 34), new(50, 8), 2, Palette.Ink);
                p.Ellipse(58, 22, 6, 4, Palette.BerryPink).Ellipse(52, 12, 6, 4, Palette.SunnyYellow);
                // The four sails share the inner point (64, 80) and their neighbours' corners;
                // moving one of these points means changing every sail that uses it, or a gap
                // opens.
                p.Polygon(new Vector2[] { new(64, 124), new(64, 80), new(30, 86) }, Palette.BerryPink);
                p.Polygon(new Vector2[] { new(64, 124), new(64, 80), new(98, 86) }, Palette.SkyBlue);
                p.Polygon(new Vector2[] { new(30, 86), new(64, 80), new(64, 34) }, Palette.SunnyYellow);
                p.Polygon(new Vector2[] { new(98, 86), new(64, 80), new(64, 34) }, Palette.LeafGreen);
            },
            ["leaf"] = p =>
            {
                var leaf = new Vector2[32];
                for (int i = 0; i < 32; i++)
                {
                    // t makes one full turn, so the first and last points coincide. The last
                    // factor makes one side fuller: y is about 29 at a quarter turn but about -8
                    // at three quarters. Abs keeps that factor positive where the cosine falls
                    // below -0.4; otherwise the lower side would fold over onto the upper one.
                    float t = i / 31f * MathF.Tau, x = MathF.Cos(t) * 50, y = MathF.Sin(t) * 26 * MathF.Abs(MathF.Cos(t * 0.5f) + 0.4f);
                    // Turns the outline by 45 degrees, 0.707 being the sine and cosine of that
                    // angle, and moves it to the centre: the tip (50, 0) lands at about (99, 99).
                    leaf[i] = new(64 + (x - y) * 0.707f, 64 + (x + y) * 0.707f);
                }
                p.Polygon(leaf, Palette.LeafGreen);
                // The vein follows the diagonal that the turned leaf lies on. It starts at 24,
                // before the leaf's lower tip at about 28.6, so it also begins the stalk.
                Line(p, new(24, 24), new(98, 98), 3, Palette.DeepGreen);
                Line(p, new(20, 20), new(30, 30), 4, Palette.DeepGreen);
            },
            ["lemon"] = p =>
            {
                // The two ends are centred on the body's left and right limits, x 16 and 112, so
                // their inner halves vanish under it.
                p.Ellipse(16, 60, 10, 8, Palette.SunnyYellow).Ellipse(112, 68, 10, 8, Palette.SunnyYellow);
                p.Ellipse(64, 64, 48, 34, Palette.SunnyYellow);
                p.Ellipse(50, 76, 14, 7, Palette.White.WithAlpha(0.5f));
                p.Ellipse(74, 100, 14, 6, Palette.LeafGreen);
            },
            ["moon"] = p =>
            {
                p.Disc(64, 64, 60, Palette.DeepBlue);
                p.Disc(58, 64, 38, Palette.SunnyYellow);
                // Cuts the crescent by covering part of the yellow disc, so its colour must equal
                // the sky's. On the left the yellow begins at x 20 and this disc at x 44, which
                // leaves the sickle.
                p.Disc(76, 72, 32, Palette.DeepBlue);
                p.Star(96, 34, 8, Palette.White).Star(100, 98, 6, Palette.White).Star(30, 100, 5, Palette.White);
            },
            ["nest"] = p =>
            {
                // The eggs come before the nest, whose top is at y 72, so it hides their lower
                // ends and they seem to lie in it.
                p.Ellipse(42, 76, 14, 18, Palette.SkyBlue).Ellipse(64, 82, 14, 18, Palette.PaleSky).Ellipse(86, 76, 14, 18, Palette.SkyBlue);
                p.Ellipse(64, 46, 54, 26, Brown);
                // The twigs get shorter and flatter upwards: the first runs from (16, 40) to (112,
                // 44), the last from (34, 58) to (94, 59).
                for (int i = 0; i < 4; i++) Line(p, new(16 + i * 6, 40 + i * 6), new(112 - i * 6, 44 + i * 5), 2.5f, DarkBrown);
            },
            ["nose"] = p =>
            {
                // The ears are centred on the face's left and right limits, x 14 and 114, so the
                // face covers their inner halves.
                p.Ellipse(14, 62, 10, 14, Skin).Ellipse(114, 62, 10, 14, Skin);
                p.Ellipse(64, 60, 50, 54, Skin);
                p.Ellipse(64, 108, 44, 16, Color.Hex("#8A5A3C"));
                p.Disc(44, 76, 6, Palette.Ink).Disc(84, 76, 6, Palette.Ink);
                p.Polygon(new Vector2[] { new(64, 84), new(76, 48), new(52, 48) }, Color.Hex("#F7A98B"));
                p.Ellipse(64, 50, 14, 9, Color.Hex("#F7A98B"));
                p.Ellipse(60, 56, 4, 7, Palette.White.WithAlpha(0.6f));
                p.Ellipse(64, 26, 16, 6, Palette.BerryPink);
            },
            ["owl"] = p =>
            {
                p.Polygon(new Vector2[] { new(26, 104), new(34, 122), new(46, 104) }, DarkBrown);
                p.Polygon(new Vector2[] { new(102, 104), new(94, 122), new(82, 104) }, DarkBrown);
                p.Ellipse(64, 62, 42, 50, Brown);
                p.Ellipse(64, 44, 24, 26, Color.Hex("#F2D3A8"));
                p.Disc(46, 84, 16, Palette.White).Disc(82, 84, 16, Palette.White);
                // The pupils sit 2 pixels inwards from the centres of the whites, at x 48 and 80
                // instead of 46 and 82.
                p.Disc(48, 84, 7, Palette.Ink).Disc(80, 84, 7, Palette.Ink);
                p.Polygon(new Vector2[] { new(58, 72), new(70, 72), new(64, 58) }, Palette.WarmOrange);
            },
            ["queen"] = p =>
            {
                p.Disc(64, 50, 34, Skin);
                p.Disc(52, 54, 4, Palette.Ink).Disc(76, 54, 4, Palette.Ink);
                p.Ellipse(64, 38, 10, 4, Palette.BerryPink);
                // The points go once round the crown: along the base, then back from right to left
                // over three peaks and two dips. Edges join neighbouring points, so the order must
                // be kept.
                p.Polygon(new Vector2[] { new(30, 78), new(98, 78), new(110, 120), new(88, 96), new(64, 122), new(40, 96), new(18, 120) }, Palette.SunnyYellow);
                p.Disc(64, 88, 6, Palette.BerryPink).Disc(44, 86, 4, Palette.SkyBlue).Disc(84, 86, 4, Palette.LeafGreen);
            },
            ["quilt"] = p =>
            {
                var colours = new[] { Palette.BerryPink, Palette.SunnyYellow, Palette.SkyBlue, Palette.LeafGreen, Palette.Purple };
                p.RoundedRect(10, 10, 118, 118, 10, Palette.White);
                // Squares of 22 pixels at steps of 25 leave white seams of 3. The colour index
                // moves by 1 along a row and by 2 between rows, so with five colours no two
                // squares side by side match: row 0 takes 0, 1, 2, 3 and row 1 takes 2, 3, 4, 0.
                for (int y = 0; y < 4; y++)
                    for (int x = 0; x < 4; x++)
                        p.RoundedRect(16 + x * 25, 16 + y * 25, 38 + x * 25, 38 + y * 25, 5, colours[(x + y * 2) % colours.Length]);
            },
            ["rabbit"] = p =>
            {
                // The ears are drawn first so that the head covers their lower ends; the pink
                // ellipses share their centres to leave an even white edge.
                p.Ellipse(46, 96, 10, 28, Palette.White).Ellipse(82, 96, 10, 28, Palette.White);
                p.Ellipse(46, 96, 5, 20, Pink).Ellipse(82, 96, 5, 20, Pink);
                p.Disc(64, 52, 36, Palette.White);
                p.Disc(50, 60, 5, Palette.Ink).Disc(78, 60, 5, Palette.Ink);
                p.Ellipse(64, 46, 6, 4, Palette.BerryPink);
                p.Disc(44, 42, 6, Pink.WithAlpha(0.6f)).Disc(84, 42, 6, Pink.WithAlpha(0.6f));
            },
            ["rain"] = p =>
            {
                foreach (var (x, y) in new[] { (34f, 46f), (64f, 30f), (94f, 46f), (50f, 16f), (80f, 14f) })
                {
                    p.Disc(x, y, 7, Palette.SkyBlue);
                    // The pointed top of a drop. At 2 above its centre the disc is about 6.7 wide
                    // to either side, so corners at 6.5 stay inside it and the outline has no
                    // step.
                    p.Polygon(new Vector2[] { new(x - 6.5f, y + 2), new(x + 6.5f, y + 2), new(x, y + 16) }, Palette.SkyBlue);
                }
                // The cloud comes last to cover the tips of the two highest drops, which reach y
                // 62 while the cloud starts at y 58.
                p.Disc(40, 78, 20, Grey).Disc(64, 90, 26, Grey).Disc(90, 78, 20, Grey).RoundedRect(22, 58, 108, 82, 12, Grey);
            },
            ["tree"] = p =>
            {
                // The trunk goes up to y 60 but the leaves start at y 48, so its top end is
                // hidden.
                p.RoundedRect(56, 8, 72, 60, 4, Brown);
                p.Disc(64, 84, 36, Palette.LeafGreen).Disc(36, 70, 24, Palette.LeafGreen).Disc(92, 70, 24, Palette.LeafGreen);
                p.Disc(48, 86, 6, Red).Disc(78, 96, 6, Red).Disc(88, 68, 6, Red);
            },
            ["turtle"] = p =>
            {
                p.Ellipse(30, 34, 10, 12, Palette.LeafGreen).Ellipse(94, 34, 10, 12, Palette.LeafGreen);
                p.Disc(108, 56, 14, Palette.LeafGreen);
                p.Disc(112, 60, 3, Palette.Ink);
                var shell = new Vector2[25];
                // Half an ellipse from (108, 40) over the top at (62, 84) to (16, 40), closed by
                // its flat lower edge.
                for (int i = 0; i <= 24; i++) { float a = MathF.PI * i / 24f; shell[i] = new(62 + MathF.Cos(a) * 46, 40 + MathF.Sin(a) * 44); }
                p.Polygon(shell, Palette.DeepGreen);
                p.Disc(62, 62, 12, Color.Hex("#8CCF5E")).Disc(40, 52, 9, Color.Hex("#8CCF5E")).Disc(84, 52, 9, Color.Hex("#8CCF5E"));
                // This strip lies across the shell's flat edge at y 40 and covers it as a rim.
                p.RoundedRect(14, 36, 110, 44, 4, Color.Hex("#5FA83A"));
            },
            ["umbrella"] = p =>
            {
                // The stick goes up to y 76, behind the canopy drawn later; the next two strokes
                // continue it from its lower end to form the hook.
                Line(p, new(64, 76), new(64, 22), 4, DarkBrown);
                Line(p, new(64, 22), new(56, 12), 4, DarkBrown);
                Line(p, new(56, 12), new(48, 18), 4, DarkBrown);
                // The canopy: a half disc whose lower edge curves up between its four ribs.
                var top = new List<Vector2>();
                // The upper edge, from (118, 64) over (64, 110) to (10, 64).
                for (int i = 0; i <= 24; i++) { float a = MathF.PI * i / 24f; top.Add(new(64 + MathF.Cos(a) * 54, 64 + MathF.Sin(a) * 46)); }
                // The lower edge, back from left to right in four arcs of 27 pixels, a quarter of
                // the width of 108 each, rising to y 72. i starts at 1 because the arc's first
                // point is already the last one in the list. The final point, for k = 3 and i = 6,
                // is (118, 64), where the outline began.
                for (int k = 0; k < 4; k++)
                    for (int i = 1; i <= 6; i++) { float a = MathF.PI - MathF.PI * i / 6f; top.Add(new(10 + k * 27 + 13.5f + MathF.Cos(a) * 13.5f, 64 + MathF.Sin(a) * 8)); }
                p.Polygon(top.ToArray(), Palette.BerryPink);
                // The base corners at y 72 lie close to the tops of the two middle arcs, at x 50.5
                // and 77.5, so the panel does not hang out below the canopy.
                p.Polygon(new Vector2[] { new(64, 110), new(50, 72), new(78, 72) }, Palette.SunnyYellow);
            },
            ["up"] = p =>
            {
                p.Polygon(new Vector2[] { new(64, 122), new(112, 70), new(84, 70), new(84, 8), new(44, 8), new(44, 70), new(16, 70) }, Palette.LeafGreen);
                // The same seven-point arrow drawn smaller, so the darker green stays as a border,
                // 8 pixels wide around the shaft.
                p.Polygon(new Vector2[] { new(64, 110), new(96, 76), new(76, 76), new(76, 16), new(52, 16), new(52, 76), new(32, 76) }, Color.Hex("#9BE07A"));
            },
            ["van"] = p =>
            {
                p.RoundedRect(8, 28, 120, 96, 14, Palette.SkyBlue);
                p.RoundedRect(78, 60, 112, 88, 8, Palette.PaleSky);
                p.RoundedRect(18, 60, 42, 88, 6, Palette.PaleSky).RoundedRect(48, 60, 72, 88, 6, Palette.PaleSky);
                p.RoundedRect(8, 40, 120, 46, 2, Palette.White);
                // The wheels are centred on the van's lower edge, y 28, so half of each stands out
                // below; the hubs must follow the tyres.
                p.Disc(34, 28, 14, Palette.Ink).Disc(94, 28, 14, Palette.Ink).Disc(34, 28, 6, Grey).Disc(94, 28, 6, Grey);
                p.Disc(116, 50, 4, Palette.SunnyYellow);
            },
            ["violin"] = p =>
            {
                p.RoundedRect(60, 70, 68, 124, 3, DarkBrown);
                p.Ellipse(64, 36, 30, 26, Color.Hex("#C0692E")).Ellipse(64, 74, 24, 22, Color.Hex("#C0692E"));
                // Fills the waist between the two round parts in the same colour, so the three
                // ellipses read as one body.
                p.Ellipse(64, 56, 14, 8, Color.Hex("#C0692E"));
                p.Ellipse(50, 56, 4, 6, DarkBrown).Ellipse(78, 56, 4, 6, DarkBrown);
                p.RoundedRect(58, 20, 70, 26, 2, Palette.Ink);
                // Strings 1 pixel wide at x 61, 63.5 and 66, within the neck's width of 60 to 68.
                for (int i = 0; i < 3; i++) p.RoundedRect(61 + i * 2.5f, 24, 62 + i * 2.5f, 120, 0.5f, Palette.Cream);
                Line(p, new(18, 112), new(110, 14), 3, DarkBrown);
            },
            ["water"] = p =>
            {
                p.Disc(64, 46, 36, Palette.SkyBlue);
                // The base at y 56 is 34 wide to either side, just inside the disc's 34.6 at that
                // height, so the point grows out of it smoothly.
                p.Polygon(new Vector2[] { new(30, 56), new(98, 56), new(64, 122) }, Palette.SkyBlue);
                p.Ellipse(48, 50, 7, 14, Palette.White.WithAlpha(0.6f));
            },
            ["worm"] = p =>
            {
                // Discs 13 in radius at steps of 14 overlap into one body that rises and falls by
                // up to 14; the two pinks alternate to show the segments.
                for (int i = 0; i < 7; i++) p.Disc(20 + i * 14, 50 + MathF.Sin(i * 1.1f) * 14, 13, i % 2 == 0 ? Pink : Color.Hex("#FF9DB8"));
                p.Disc(106, 66, 16, Pink);
                p.Disc(104, 72, 4, Palette.Ink).Disc(114, 72, 4, Palette.Ink);
                p.Ellipse(110, 58, 6, 3, Palette.BerryPink);
            },
            ["x-ray"] = p =>
            {
                p.RoundedRect(10, 10, 118, 118, 12, Palette.Night);
                p.RoundedRect(58, 20, 70, 100, 5, Palette.White);
                // The ribs sit at y 40, 55, 70 and 85 and narrow upwards, with half widths of 34,
                // 31, 28 and 25.
                for (int i = 0; i < 4; i++) p.Ellipse(64, 40 + i * 15, 34 - i * 3, 5, Palette.White);
                p.Disc(64, 104, 14, Palette.White);
                // The eye sockets use the background colour, so they look like holes in the skull.
                p.Disc(58, 106, 3, Palette.Night).Disc(70, 106, 3, Palette.Night);
            },
            ["xylophone"] = p =>
            {
                // One colour for each bar; the loop below runs to 6 and indexes this array.
                var colours = new[] { Palette.BerryPink, Palette.WarmOrange, Palette.SunnyYellow, Palette.LeafGreen, Palette.SkyBlue, Palette.Purple };
                p.RoundedRect(6, 44, 122, 50, 2, Brown).RoundedRect(6, 82, 122, 88, 2, Brown);
                for (int i = 0; i < 6; i++)
                {
                    float x = 14 + i * 19, half = 36 - i * 4;
                    // The bars shrink from 72 to 32 high around y 66, midway between the two
                    // rails, so both rails carry them evenly. At steps of 19 a width of 15 leaves
                    // gaps of 4.
                    p.RoundedRect(x, 66 - half, x + 15, 66 + half, 4, colours[i]);
                    p.Disc(x + 7.5f, 66 + half - 6, 2, Palette.White).Disc(x + 7.5f, 66 - half + 6, 2, Palette.White);
                }
                Line(p, new(90, 120), new(116, 100), 3, DarkBrown);
                p.Disc(116, 100, 6, Red);
            },
            ["yellow"] = p =>
            {
                p.Disc(60, 60, 34, Palette.SunnyYellow);
                foreach (var (x, y, r) in new[] { (100f, 80f, 10f), (24f, 90f, 8f), (30f, 30f, 9f), (96f, 30f, 7f), (64f, 104f, 7f) }) p.Disc(x, y, r, Palette.SunnyYellow);
                Line(p, new(84, 84), new(118, 118), 6, Brown);
                // Covers the round lower end of the brush handle at (84, 84), so it seems to stand
                // in the paint.
                p.Ellipse(80, 80, 9, 9, Palette.SunnyYellow);
            },
            ["yoyo"] = p =>
            {
                // The string starts at (64, 64) but the big disc covers it up to y 98, so only the
                // part above shows.
                Line(p, new(64, 64), new(64, 122), 2, Palette.Ink);
                p.Disc(64, 122, 4, Palette.Ink);
                p.Disc(64, 56, 42, Palette.BerryPink);
                p.Disc(64, 56, 30, Palette.DeepPink);
                p.Disc(64, 56, 12, Palette.White);
                p.Star(64, 56, 8, Palette.SunnyYellow);
            },
            ["zebra"] = p =>
            {
                p.Polygon(new Vector2[] { new(40, 108), new(50, 124), new(56, 104) }, Palette.White);
                p.Polygon(new Vector2[] { new(88, 108), new(78, 124), new(72, 104) }, Palette.White);
                p.Ellipse(64, 70, 32, 44, Palette.White);
                for (int i = 0; i < 3; i++) p.Ellipse(64, 106 - i * 10, 24 - i * 3, 3f, Palette.Ink);
                // Two short stripes on either side, at y 62 and 50, mirrored about x 64.
                for (int i = 0; i < 2; i++) { p.Ellipse(36, 62 - i * 12, 6, 3, Palette.Ink); p.Ellipse(92, 62 - i * 12, 6, 3, Palette.Ink); }
                p.Ellipse(64, 36, 24, 16, Grey);
                p.Disc(56, 38, 3, Palette.Ink).Disc(72, 38, 3, Palette.Ink);
                p.Disc(50, 74, 5, Palette.Ink).Disc(78, 74, 5, Palette.Ink);
                p.RoundedRect(58, 110, 70, 124, 4, Palette.Ink);
            },
            ["zip"] = p =>
            {
                p.RoundedRect(30, 8, 98, 120, 10, Palette.SkyBlue);
                for (int i = 0; i < 8; i++)
                {
                    p.RoundedRect(52, 14 + i * 10, 64, 20 + i * 10, 2, Grey);
                    // The right-hand teeth sit 5 pixels higher than the left ones at the same step
                    // of 10, so the two rows interlock along x 64.
                    p.RoundedRect(64, 19 + i * 10, 76, 25 + i * 10, 2, Grey);
                }
                p.Polygon(new Vector2[] { new(58, 96), new(70, 96), new(74, 110), new(54, 110) }, Grey);
                // The tab is drawn after the teeth and the slider because it lies over both, from
                // y 76 to 98.
                p.RoundedRect(58, 76, 70, 98, 4, Palette.SunnyYellow);
            },
        };

        /// <summary>The picture of <paramref name="word"/> (any case), or null when it has none here.</summary>
        public static Sprite? For(string word)
        {
            if (!All.TryGetValue(word.ToLowerInvariant(), out var paint)) return null;
            // Clearing first keeps the pixels that no shape touches transparent.
            var p = new Painter(Painter.NewTexture(Size, Size, "Word_" + word.ToLowerInvariant())).Clear(Color.Clear);
            paint(p);
            // Nothing is cached here: each call paints another texture, so a caller that needs the
            // picture again should keep the sprite.
            return Sprite.Create(p.Done());
        }

        /// <summary>A thick straight stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
        private static void Line(Painter p, Vector2 a, Vector2 b, float width, Color c)
        {
            var d = b - a;
            // Points closer than 0.001 draw nothing, not even a dot; normalising a zero vector
            // would give corners that are not numbers.
            if (d.LengthSquared() < 1e-6f) return;
            // The stroke's direction turned by 90 degrees and scaled to half the width: from (0,
            // 0) to (10, 0) with width 4 this is (0, 2).
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2f);
            // The corners go round the rectangle; swapping the last two would cross its sides.
            p.Polygon(new[] { a + n, b + n, b - n, a - n }, c);
            p.Disc(a.X, a.Y, width / 2f, c).Disc(b.X, b.Y, width / 2f, c);
        }
    }
}
