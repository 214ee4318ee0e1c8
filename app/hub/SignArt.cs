/*
 * Draws the hub's sign pictures in code instead of loading image files. Picture hands Paint to the
 * app's art cache as a factory, and Paint lays flat shapes on a transparent texture from back to
 * front. Later shapes cover earlier ones, so the order of the calls is part of each drawing. Text
 * adds letters as filled polygons and uses the sign of Area to tell a letter's body from its
 * holes. Coordinates are pixels with y growing upwards, which is why stems and wheels have the
 * small y values.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Wumblet.Engine;
using Velk;
using Velk.Main;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Hub
{
    /// <summary>The pictures painted on the signs and menu cards (128 x 128, transparent around the drawing).</summary>
    public static class SignArt
    {
        /// <summary>
        /// The drawings use fixed pixel coordinates, so another value here would crop them or leave
        /// a wider margin; it would not scale them.
        /// </summary>
        public const int Size = 128;

        /// <summary>The picture, painted once per runtime for each picture and accent (see <see cref="BuiltArt"/>).</summary>
        public static Sprite Picture(AppRuntimeContext app, SignPicture picture, Color accent) =>
            BuiltArt.Of(app).Get("SignPicture:" + picture + ":" + BuiltArt.Key(accent), () => Paint(picture, accent));

        /// <summary>
        /// The accent colours just the star in Shapes; the other pictures look the same whatever
        /// accent is passed.
        /// </summary>
        private static Sprite Paint(SignPicture picture, Color accent)
        {
            var p = new Painter(Painter.NewTexture(Size, Size, "Sign_" + picture)).Clear(new Color(1f, 1f, 1f, 0f));
            // A value without a case paints nothing and still returns a sprite, fully transparent.
            switch (picture)
            {
                case SignPicture.Flower:
                    p.RoundedRect(60, 10, 68, 70, 4, Palette.DeepGreen);
                    p.Ellipse(46, 40, 16, 8, Palette.LeafGreen).Ellipse(82, 48, 16, 8, Palette.LeafGreen);
                    for (int i = 0; i < 6; i++)
                    {
                        // Six petals, 60 degrees apart on a circle of radius 22 around (64, 86): i
                        // = 0 lands at (86, 86), i = 1 at about (75, 105).
                        float a = i * MathF.Tau / 6f;
                        p.Disc(64 + MathF.Cos(a) * 22, 86 + MathF.Sin(a) * 22, 16, Palette.BerryPink);
                    }
                    // Painted after the petals: they reach only to 6 pixels from the middle, and
                    // this disc closes that gap and covers their inner ends.
                    p.Disc(64, 86, 15, Palette.SunnyYellow);
                    break;
                case SignPicture.Book:
                    p.RoundedRect(14, 26, 66, 104, 8, Palette.DeepBlue).RoundedRect(62, 26, 114, 104, 8, Palette.DeepBlue);
                    // The pages stop at x = 63 and start again at x = 65, so a 2 pixel strip of
                    // the blue covers stays visible as the spine.
                    p.RoundedRect(19, 31, 63, 99, 6, Palette.White).RoundedRect(65, 31, 109, 99, 6, Palette.White);
                    for (int i = 0; i < 4; i++)
                    {
                        p.RoundedRect(26, 44 + i * 13, 56, 48 + i * 13, 2, Palette.Track);
                        p.RoundedRect(72, 44 + i * 13, 102, 48 + i * 13, 2, Palette.Track);
                    }
                    p.Star(96, 92, 12, Palette.SunnyYellow);
                    break;
                case SignPicture.Dots:
                    foreach (var (x, y, c) in new[] { (40f, 88f, Palette.BerryPink), (88f, 88f, Palette.SunnyYellow), (64f, 64f, Palette.LeafGreen), (40f, 40f, Palette.SkyBlue), (88f, 40f, Palette.WarmOrange) })
                        p.Disc(x, y, 15, c);
                    break;
                case SignPicture.Star:
                    p.Star(64, 64, 54, Palette.SunnyYellow).Star(64, 64, 30, Palette.WarmOrange);
                    break;
                case SignPicture.Note:
                    p.Ellipse(44, 32, 18, 14, Palette.DeepPurple).Ellipse(94, 44, 18, 14, Palette.DeepPurple);
                    p.RoundedRect(56, 32, 64, 104, 3, Palette.DeepPurple).RoundedRect(106, 44, 114, 112, 3, Palette.DeepPurple);
                    // The beam slants up by 12 pixels between the outer edges of the two stems.
                    // Both stem tops (y = 104 and 112) end inside it, so moving one without the
                    // other opens a gap or lets a stem poke out.
                    p.Polygon(new[] { new Vector2(56, 96), new Vector2(114, 108), new Vector2(114, 120), new Vector2(56, 108) }, Palette.DeepPurple);
                    break;
                case SignPicture.Palette:
                    p.Ellipse(64, 64, 56, 46, Color.Hex("#F6D6A8"));
                    p.Disc(86, 44, 10, new Color(1f, 1f, 1f, 0f));
                    foreach (var (x, y, c) in new[] { (38f, 74f, Palette.BerryPink), (56f, 94f, Palette.SunnyYellow), (82f, 92f, Palette.SkyBlue), (98f, 70f, Palette.LeafGreen), (44f, 48f, Palette.Purple) })
                        p.Disc(x, y, 10, c);
                    break;
                case SignPicture.Shapes:
                    p.Disc(40, 84, 24, Palette.BerryPink);
                    p.RoundedRect(70, 62, 116, 108, 6, Palette.SkyBlue);
                    p.Polygon(new[] { new Vector2(20, 14), new Vector2(76, 14), new Vector2(48, 60) }, Palette.LeafGreen);
                    p.Star(96, 34, 22, accent);
                    break;
                case SignPicture.Arrows:
                    p.RoundedRect(10, 10, 62, 62, 12, Palette.LeafGreen).RoundedRect(66, 10, 118, 62, 12, Palette.WarmOrange);
                    p.RoundedRect(10, 66, 62, 118, 12, Palette.SkyBlue).RoundedRect(66, 66, 118, 118, 12, Palette.BerryPink);
                    // This arrow points right. The next two have their tips at their smallest y,
                    // so they point down; the fourth tile gets a star instead.
                    p.Polygon(new[] { new Vector2(22, 30), new Vector2(40, 30), new Vector2(40, 20), new Vector2(54, 36), new Vector2(40, 52), new Vector2(40, 42), new Vector2(22, 42) }, Palette.White);
                    p.Polygon(new[] { new Vector2(86, 52), new Vector2(86, 34), new Vector2(76, 34), new Vector2(92, 20), new Vector2(108, 34), new Vector2(98, 34), new Vector2(98, 52) }, Palette.White);
                    p.Polygon(new[] { new Vector2(30, 108), new Vector2(30, 90), new Vector2(20, 90), new Vector2(36, 76), new Vector2(52, 90), new Vector2(42, 90), new Vector2(42, 108) }, Palette.White);
                    p.Star(92, 92, 20, Palette.SunnyYellow);
                    break;
                case SignPicture.Letters:
                    p.RoundedRect(10, 22, 118, 106, 18, Palette.White);
                    p.RoundedRect(10, 22, 118, 30, 4, new Color(0f, 0f, 0f, 0.06f));
                    Text(p, "A", 42, 40, 72, Palette.BerryPink, Palette.White);
                    Text(p, "a", 88, 40, 72, Palette.SkyBlue, Palette.White);
                    break;
                case SignPicture.LowerCase:
                case SignPicture.UpperCase:
                {
                    string letters = picture == SignPicture.LowerCase ? "abc" : "ABC";
                    var colours = new[] { Palette.BerryPink, Palette.LeafGreen, Palette.SkyBlue };
                    for (int i = 0; i < 3; i++)
                    {
                        // Tile centres are x = 24, 64 and 104 with the middle one 20 pixels
                        // higher. Tiles are 38 wide, which leaves 2 pixels between neighbours.
                        float x = 24 + i * 40, y = i == 1 ? 70 : 50;
                        p.RoundedRect(x - 19, y - 20, x + 19, y + 20, 8, Palette.White);
                        Text(p, letters[i].ToString(), x, y - 12, 36, colours[i], Palette.White);
                    }
                    break;
                }
                case SignPicture.Name:
                    p.Disc(64, 84, 30, Color.Hex("#FFD9B3"));
                    p.Ellipse(64, 108, 26, 10, Color.Hex("#8A5A3C"));
                    p.Disc(54, 88, 4, Palette.Ink).Disc(74, 88, 4, Palette.Ink);
                    // The smile is a pink ellipse mostly covered by a skin-coloured one 3 pixels
                    // higher, leaving a crescent along the lower edge. The second colour must
                    // match the face.
                    p.Ellipse(64, 74, 10, 5, Palette.BerryPink).Ellipse(64, 77, 11, 4, Color.Hex("#FFD9B3"));
                    p.RoundedRect(14, 12, 114, 50, 12, Palette.White);
                    p.RoundedRect(14, 40, 114, 50, 6, Palette.BerryPink);
                    Text(p, "me", 64, 18, 30, Palette.DeepBlue, Palette.White);
                    break;
                case SignPicture.Train:
                    // The engine on the right, two wagons with letters behind it, wheels under all.
                    p.RoundedRect(82, 40, 122, 78, 6, Palette.BerryPink).RoundedRect(96, 64, 120, 94, 5, Palette.BerryPink);
                    p.RoundedRect(101, 70, 115, 86, 3, Palette.White);
                    p.RoundedRect(84, 76, 94, 100, 3, Palette.Ink).Disc(89, 108, 6, Palette.White);
                    p.RoundedRect(6, 40, 40, 74, 6, Palette.SunnyYellow).RoundedRect(44, 40, 78, 74, 6, Palette.SkyBlue);
                    // The last colour fills the hole of the letter, so it has to be the colour of
                    // the wagon beneath.
                    Text(p, "a", 23, 47, 30, Palette.DeepBlue, Palette.SunnyYellow);
                    Text(p, "b", 61, 47, 30, Palette.White, Palette.SkyBlue);
                    // Couplings bridge the 4 pixel gaps between the vehicles (40 to 44 and 78 to
                    // 82) and overlap each side by 2 pixels.
                    p.RoundedRect(38, 48, 46, 54, 2, Palette.Ink).RoundedRect(76, 48, 84, 54, 2, Palette.Ink);
                    // Two wheels for each vehicle; their tops reach y = 42, 2 pixels over the
                    // bodies' lower edge at 40, so no gap shows.
                    foreach (float x in new[] { 14f, 32f, 52f, 70f, 92f, 112f })
                        p.Disc(x, 34, 8, Palette.Ink).Disc(x, 34, 3, Palette.White);
                    break;
                case SignPicture.Puzzle:
                    p.RoundedRect(14, 30, 62, 78, 6, Palette.WarmOrange).Disc(38, 86, 10, Palette.WarmOrange).Disc(70, 54, 10, Palette.WarmOrange);
                    p.RoundedRect(66, 50, 114, 98, 6, Palette.SkyBlue).Disc(90, 106, 10, Palette.SkyBlue);
                    // This tab sits on the blue piece's left edge and must follow it, or the blue
                    // would hide its right half.
                    p.Disc(66, 74, 10, Palette.WarmOrange);
                    p.RoundedRect(40, 96, 88, 122, 6, Palette.LeafGreen);
                    break;
            }
            return Sprite.Create(p.Done());
        }

        /// <summary>
        /// Paints <paramref name="text"/> centred on <paramref name="cx"/>, on the baseline <paramref name="baseline"/>,
        /// one em <paramref name="em"/> pixels tall, from the app font's bold outlines; a letter's holes are painted in
        /// <paramref name="under"/>, the colour of what the letter stands on. Without a font nothing is painted.
        /// </summary>
        public static void Text(Painter p, string text, float cx, float baseline, float em, Color colour, Color under)
        {
            // Bold is preferred; the regular face stands in when there is no bold one.
            var face = Wumblet.Engine.Text.FontLibrary.Default.Bold ?? Wumblet.Engine.Text.FontLibrary.Default.Regular;
            if (face.IsPlaceholder) return;
            float width = 0f;
            foreach (char ch in text) width += face.GetMetrics(ch).Advance;
            // Advances are fractions of an em. Two letters with advances 0.5 and 0.6 at em 30 take
            // 33 pixels, so with cx = 64 the pen starts at 47.5.
            float x = cx - width * em / 2f;
            foreach (char ch in text)
            {
                var outline = face.GetGlyphOutline(ch, 0.002f);
                if (!outline.IsEmpty)
                {
                    // The outer contours wind one way, the holes the other: the largest contour tells which is which.
                    float outer = 0f;
                    // The signed area is kept, not its size, because the later test compares
                    // winding directions.
                    foreach (var c in outline.Contours)
                        if (MathF.Abs(Area(c)) > MathF.Abs(outer)) outer = Area(c);
                    // Bodies go first and holes second, whatever order the font lists the contours
                    // in; a hole painted earlier would be covered by its body.
                    foreach (bool holes in new[] { false, true })
                        foreach (var c in outline.Contours)
                        {
                            // With an outer area of 0.3, a contour of -0.05 differs in sign and
                            // waits for the second pass, while the dot of an "i" shares the sign
                            // and is filled as body in the first.
                            if ((MathF.Sign(Area(c)) != MathF.Sign(outer)) != holes) continue;
                            var pts = new Vector2[c.Length];
                            for (int i = 0; i < c.Length; i++) pts[i] = new Vector2(x + c[i].X * em, baseline + c[i].Y * em);
                            p.Polygon(pts, holes ? under : colour);
                        }
                }
                // Outside the outline check, so that a space, which has nothing to paint, still
                // moves the pen.
                x += face.GetMetrics(ch).Advance * em;
            }
        }

        /// <summary>
        /// Signed area by the shoelace formula: positive for a counter-clockwise contour with y
        /// upwards, negative for a clockwise one. The unit square (0,0), (1,0), (1,1), (0,1) gives
        /// 1, and reversed it gives -1.
        /// </summary>
        private static float Area(Vector2[] c)
        {
            float a = 0f;
            // Starting j at the last point includes the closing edge; an empty contour skips the
            // loop and gives 0.
            for (int i = 0, j = c.Length - 1; i < c.Length; j = i++) a += c[j].X * c[i].Y - c[i].X * c[j].Y;
            return a * 0.5f;
        }
    }
}
