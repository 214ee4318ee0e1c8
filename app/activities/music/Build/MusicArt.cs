/*
 * Turns drawing routines into sprites and hands out one shared sprite per name. Each public method
 * that returns a sprite passes Paint a name, a pixel size and a routine; Paint goes through
 * Cached, which runs the routine only when the name is new. Because callers share the result, a
 * change made to a returned sprite shows wherever it is used. The routines draw back to front, so
 * shadows and outlines come first and highlights last, and reordering the calls changes the
 * picture. Coordinates are pixels with y growing upwards, while Ring and Dots give layouts in
 * units of a disc's radius.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Tallowick.Core;
using Velk.Core.UI;
using Velk.Music;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Music
{
    /// <summary>
    /// The pictures of the music activities, painted in code and kept for the run: glossy note discs with dot
    /// patterns, drums seen from above, keyboard keys per instrument, the backdrop, buttons, the burst star and the
    /// parts of the bear.
    /// </summary>
    public static class MusicArt
    {
        /// <summary>
        /// Maps a picture's name to its finished sprite. The ordinal comparer matches names
        /// character by character, so two names that differ only in case stay two pictures.
        /// </summary>
        private static readonly AppSlot<Dictionary<string, Sprite>> CacheSlot = AppSlot<Dictionary<string, Sprite>>.Made(() => new Dictionary<string, Sprite>(StringComparer.Ordinal));

        /// <summary>
        /// Runs make only on a miss and stores its result before returning it. The first sprite
        /// under a name wins: later calls with that name get it back whatever their own make would
        /// draw. If make throws, nothing is stored and the next call tries again.
        /// </summary>
        private static Sprite Cached(string name, Func<Sprite> make)
        {
            var cache = CacheSlot.Value;
            if (!cache.TryGetValue(name, out var s)) cache[name] = s = make();
            return s;
        }

        /// <summary>
        /// The name does three jobs: cache key, texture name and sprite name. Everything inside the
        /// lambda waits for a miss, so on a hit w, h and draw go unused.
        /// </summary>
        private static Sprite Paint(string name, int w, int h, Action<Painter> draw) => Cached(name, () =>
        {
            var p = new Painter(Painter.NewTexture(w, h, name));
            draw(p);
            var sprite = Sprite.Create(p.Done());
            sprite.Name = name;
            return sprite;
        });

        /// <summary>The colour of a note: a rainbow from C (red) to B (purple); semitones between their neighbours.</summary>
        public static Color NoteColor(MusicNote note) => note switch
        {
            MusicNote.C => Color.Hex("#F2545B"),
            MusicNote.D => Palette.WarmOrange,
            MusicNote.E => Palette.SunnyYellow,
            MusicNote.F => Palette.LeafGreen,
            MusicNote.G => Color.Hex("#35C4B5"),
            MusicNote.A => Palette.SkyBlue,
            MusicNote.B => Palette.Purple,
            MusicNote.C_Sharp => Color.Hex("#F77A3F"),
            MusicNote.D_Sharp => Color.Hex("#FFB83A"),
            MusicNote.F_Sharp => Color.Hex("#4FC58A"),
            MusicNote.G_Sharp => Color.Hex("#40B9D8"),
            _ => Color.Hex("#7A86E0"),
        };

        /// <summary>Dot layouts inside a disc of radius 1: one dot, a pair, a triangle, a square, a flower, a ring.</summary>
        private static Vector3[] Dots(int pattern) => (pattern % 6) switch
        {
            0 => new[] { new Vector3(0, 0, 0.34f) },
            1 => new[] { new Vector3(-0.3f, 0, 0.22f), new Vector3(0.3f, 0, 0.22f) },
            2 => Ring(3, 0.34f, 0.19f, 90),
            3 => Ring(4, 0.36f, 0.17f, 45),
            4 => Ring(5, 0.42f, 0.14f, 90).Append(new Vector3(0, 0, 0.17f)).ToArray(),
            _ => Ring(8, 0.46f, 0.09f, 0).Append(new Vector3(0, 0, 0.2f)).ToArray(),
        };

        /// <summary>
        /// Spreads n dots evenly on a circle of radius r; X and Y hold a dot's centre and Z its own
        /// radius. Ring(4, 0.36f, 0.17f, 45) gives angles 45, 135, 225 and 315, so the centres lie
        /// at about (±0.25, ±0.25) and form an upright square.
        /// </summary>
        private static Vector3[] Ring(int n, float r, float size, float startDeg) =>
            Enumerable.Range(0, n).Select(i =>
            {
                // Angles run counter-clockwise from the right, so a start of 90 puts the first dot
                // at the top.
                float a = (startDeg + i * 360f / n) * MathF.PI / 180f;
                return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, size);
            }).ToArray();

        /// <summary>A glossy round note with a soft shadow, a darker rim, a highlight and white dots.</summary>
        public static Sprite NoteDisc(Color color, int pattern, int size = 192) => Paint("MusicNote_" + color + "_" + pattern + "_" + size, size, size, p =>
        {
            // At size 192 the centre is 96 and the radius about 84.5. That leaves 11.5 pixels at
            // each side, of which the widest shadow ring below takes about 9.2.
            float c = size / 2f, r = size * 0.44f;
            // Four faint ellipses overlap, so the shadow is densest next to the disc and thins
            // outwards. Their shared centre lies a little below the disc's.
            for (int i = 4; i >= 1; i--) p.Ellipse(c, c - size * 0.04f, r + i * size * 0.012f, r + i * size * 0.008f, new Color(0.1f, 0.12f, 0.25f, 0.05f));
            p.Disc(c, c, r, Palette.Darker(color, 0.18f));
            // The smaller disc is shifted up, so the dark rim is thicker below than above: at size
            // 192 about 10.8 pixels at the bottom and 6.1 at the top.
            p.Disc(c, c + size * 0.012f, r * 0.9f, color);
            p.Ellipse(c - r * 0.28f, c + r * 0.42f, r * 0.42f, r * 0.22f, Color.White.WithAlpha(0.35f));
            // Scales the unit layout to the disc's radius. The single dot of pattern 0 gets a
            // radius of 0.34 * 84.5, about 29 pixels at size 192.
            foreach (var d in Dots(pattern))
                p.Disc(c + d.X * r, c + d.Y * r, d.Z * r, Color.White.WithAlpha(0.92f));
        });

        /// <summary>A drum seen from above: coloured shell, lugs, a pale head and the tempo's dots.</summary>
        public static Sprite Drum(Color shell, int dots, int size = 256) => Paint("MusicDrum_" + shell + "_" + dots, size, size, p =>
        {
            // At size 256 the radius is 115.2, which leaves 12.8 pixels at each side for a shadow
            // that spreads about 10.2.
            float c = size / 2f, r = size * 0.45f;
            for (int i = 4; i >= 1; i--) p.Ellipse(c, c - size * 0.035f, r + i * size * 0.01f, r + i * size * 0.007f, new Color(0.1f, 0.12f, 0.25f, 0.06f));
            p.Disc(c, c, r, Palette.Darker(shell, 0.2f));
            p.Disc(c, c, r * 0.94f, shell);
            // Eight lugs stand 45 degrees apart, turned by 22.5 degrees so that none sits straight
            // up. Each covers 0.80 to 0.92 of the radius, which keeps it between the head (0.74)
            // and the shell's edge (0.94).
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4 + MathF.PI / 8;
                p.Disc(c + MathF.Cos(a) * r * 0.86f, c + MathF.Sin(a) * r * 0.86f, r * 0.06f, Color.Hex("#F4F4F8"));
            }
            // The slightly larger, darker disc stays visible as a thin ring around the head
            // painted next.
            p.Disc(c, c, r * 0.74f, Color.Hex("#E9E4DA"));
            p.Disc(c, c, r * 0.7f, Color.Hex("#FFFBF2"));
            p.Ellipse(c - r * 0.2f, c + r * 0.3f, r * 0.34f, r * 0.16f, Color.White.WithAlpha(0.6f));
            // Unlike Dots, which wraps its pattern number, this does not cycle: zero leaves the
            // head plain and a count above two draws three dots.
            var layout = dots switch
            {
                0 => Array.Empty<Vector3>(),
                1 => new[] { new Vector3(0, 0, 0.2f) },
                2 => new[] { new Vector3(-0.22f, 0, 0.15f), new Vector3(0.22f, 0, 0.15f) },
                _ => Ring(3, 0.26f, 0.13f, 90),
            };
            foreach (var d in layout) p.Disc(c + d.X * r, c + d.Y * r, d.Z * r, Palette.Lighter(shell, 0.1f));
        });

        /// <summary>
        /// Key and SemitoneKey name Piano and Marimba and let their default branch paint MusicBox.
        /// A style added here would take the music box look until both switches get a case for it.
        /// </summary>
        public enum KeyStyle { Piano, Marimba, MusicBox }

        /// <summary>A natural key of the keyboard in an instrument's look, with the note's colour.</summary>
        public static Sprite Key(Color color, KeyStyle style, int w = 112, int h = 360) => Paint("MusicKey_" + color + "_" + style, w, h, p =>
        {
            float pad = 6;
            // The shadow is moved right and down from the key's body and reaches the bottom edge
            // of the picture, which is why the body keeps a margin of pad.
            p.RoundedRect(pad + 2, pad - 6, w - pad + 2, h - pad - 8, 22, new Color(0.1f, 0.12f, 0.25f, 0.16f));
            switch (style)
            {
                case KeyStyle.Piano:
                    p.RoundedRect(pad, pad, w - pad, h - pad, 22, Color.Hex("#D9DEEA"));
                    // Starts 8 pixels higher than the grey shape beneath it, so a grey strip
                    // remains at the bottom as the key's front edge.
                    p.RoundedRect(pad, pad + 8, w - pad, h - pad, 22, Color.White);
                    p.Disc(w / 2f, pad + 58, 30, color);
                    p.Disc(w / 2f - 9, pad + 68, 9, Color.White.WithAlpha(0.5f));
                    break;
                case KeyStyle.Marimba:
                    p.RoundedRect(pad, pad, w - pad, h - pad, 30, Color.Hex("#A0612F"));
                    p.RoundedRect(pad + 4, pad + 8, w - pad - 4, h - pad - 4, 28, Color.Hex("#D69A5C"));
                    // Five grain lines, 3 pixels wide, start at x = 22, 38, 54, 70 and 86. The
                    // steps are fixed, so they look centred at the default width of 112 and do not
                    // spread with a wider key.
                    for (int i = 0; i < 5; i++) p.RoundedRect(pad + 16 + i * 16, pad + 30, pad + 19 + i * 16, h - pad - 30, 2, Color.Hex("#C4864A"));
                    p.Disc(w / 2f, h * 0.78f, 12, Color.Hex("#7A4520"));
                    p.Disc(w / 2f, h * 0.22f, 12, Color.Hex("#7A4520"));
                    // Painted after the grain so the note's colour stays whole where the lines run
                    // through the middle.
                    p.Disc(w / 2f, h * 0.5f, 30, color);
                    break;
                default:
                    p.RoundedRect(pad, pad, w - pad, h - pad, 40, Palette.Darker(color, 0.15f));
                    // The light face is inset 5 pixels at the sides, 10 at the bottom and 4 at the
                    // top, so the darker tone shows mostly along the lower edge.
                    p.RoundedRect(pad + 5, pad + 10, w - pad - 5, h - pad - 4, 36, Palette.Lighter(color, 0.45f));
                    p.RoundedRect(pad + 18, pad + 26, pad + 30, h - pad - 40, 6, Color.White.WithAlpha(0.7f));
                    p.Star(w / 2f, pad + 64, 30, color);
                    break;
            }
        });

        /// <summary>A semitone key: short and dark, with the note's colour in a dot.</summary>
        public static Sprite SemitoneKey(Color color, KeyStyle style, int w = 80, int h = 210) => Paint("MusicSemitone_" + color + "_" + style, w, h, p =>
        {
            // The highlight panel below is mixed from this colour, so one choice sets both tones
            // of the key.
            var body = style switch { KeyStyle.Piano => Palette.Ink, KeyStyle.Marimba => Color.Hex("#6B3B1A"), _ => Palette.DeepPurple };
            p.RoundedRect(6, 0, w - 2, h - 10, 18, new Color(0.1f, 0.12f, 0.25f, 0.2f));
            p.RoundedRect(4, 6, w - 4, h - 4, 18, body);
            p.RoundedRect(10, 16, w - 10, h - 12, 14, Palette.Lighter(body, 0.12f));
            // The dot's place is fixed in pixels from the bottom, so it stays at the lower end
            // whatever the height.
            p.Disc(w / 2f, 44, 17, color);
        });

        /// <summary>A soft vertical backdrop with a hill and faint floating notes.</summary>
        public static Sprite Backdrop(Color top, Color bottom, Color hill) => Paint("MusicBackdrop_" + top + bottom + hill, 320, 180, p =>
        {
            // The lower colour goes first, the reverse of this method's own parameter order.
            p.Gradient(bottom, top);
            // Both hills have their centres below the picture, so only their caps show, reaching y
            // = 50 and y = 40 of 180.
            p.Ellipse(60, -40, 190, 90, Palette.Lighter(hill, 0.25f));
            p.Ellipse(270, -60, 200, 100, hill);
            // The fixed seed puts the nine notes in the same places for each set of colours. An
            // extra draw from rng inside the loop would move the notes that follow.
            var rng = new System.Random(7);
            for (int i = 0; i < 9; i++)
            {
                // Places the head at x 20 to 300 and y 80 to 170, above the hilltops. Stem and
                // flag are drawn relative to it.
                float x = 20 + (float)rng.NextDouble() * 280, y = 80 + (float)rng.NextDouble() * 90;
                var c = Color.White.WithAlpha(0.35f);
                p.Ellipse(x, y, 5, 4, c);
                p.RoundedRect(x + 3.5f, y, x + 5.5f, y + 16, 1, c);
                p.RoundedRect(x + 3.5f, y + 13, x + 11, y + 16, 1.5f, c);
            }
        });

        /// <summary>A round button with a triangle pointing left or right.</summary>
        public static Sprite ArrowButton(bool right, Color color) => Paint("MusicArrow_" + right + color, 160, 160, p =>
        {
            p.Ellipse(80, 72, 70, 66, new Color(0.1f, 0.12f, 0.25f, 0.18f));
            p.Disc(80, 82, 68, Palette.Darker(color, 0.15f));
            p.Disc(80, 86, 62, color);
            // Mirrors the triangle around x = 80: the tip is at 110 with its base at 62 for right,
            // and at 50 with its base at 98 for left.
            float s = right ? 1 : -1;
            Span<Vector2> tri = stackalloc Vector2[] { new(80 + 30 * s, 86), new(80 - 18 * s, 120), new(80 - 18 * s, 52) };
            p.Polygon(tri, Color.White);
        });

        /// <summary>The instrument button: a round button with a two-note glyph.</summary>
        public static Sprite InstrumentButton(Color color) => Paint("MusicInstrumentButton_" + color, 160, 160, p =>
        {
            p.Ellipse(80, 72, 70, 66, new Color(0.1f, 0.12f, 0.25f, 0.18f));
            p.Disc(80, 82, 68, Palette.Darker(color, 0.15f));
            p.Disc(80, 86, 62, color);
            p.Ellipse(60, 66, 16, 12, Color.White);
            p.Ellipse(104, 76, 16, 12, Color.White);
            // Each stem overlaps the right end of its note head: the first head ends at x = 76 and
            // its stem covers 70 to 77.
            p.RoundedRect(70, 66, 77, 118, 2, Color.White);
            p.RoundedRect(114, 76, 121, 128, 2, Color.White);
            // The beam runs from the left side of the first stem to the right side of the second,
            // which joins the two notes.
            p.RoundedRect(70, 112, 121, 126, 4, Color.White);
        });

        /// <summary>A tempo toggle's face: a pill with one, two or three footprints in a row.</summary>
        public static Sprite TempoPill(int steps, Color color, bool on) => Paint("MusicTempo_" + steps + color + on, 200, 110, p =>
        {
            p.RoundedRect(6, 2, 196, 98, 44, new Color(0.1f, 0.12f, 0.25f, 0.16f));
            p.RoundedRect(4, 10, 196, 106, 46, on ? Palette.Darker(color, 0.12f) : Color.Hex("#D5DAE6"));
            p.RoundedRect(8, 16, 192, 102, 42, on ? color : Color.White);
            var dot = on ? Color.White : Palette.SoftInk;
            // Centres the row on x = 100: one step starts at 100, and three start at 70 and stand
            // at 70, 100 and 130.
            float w = 30, start = 100 - (steps - 1) * w / 2f;
            for (int i = 0; i < steps; i++)
            {
                // Even steps sit 6 pixels low and odd ones 6 high, so the prints alternate like a
                // left and a right foot.
                float x = start + i * w, y = 58 + (i % 2 == 0 ? -6 : 6);
                p.Ellipse(x, y, 9, 12, dot);
                p.Disc(x - 6, y + 15, 3.5f, dot);
                p.Disc(x + 1, y + 17, 3.5f, dot);
                p.Disc(x + 7, y + 14, 3.2f, dot);
            }
        });

        /// <summary>The arrow that points at the active tempo.</summary>
        public static Sprite TempoArrow(Color color) => Paint("MusicTempoArrow_" + color, 80, 70, p =>
        {
            // The first point is the tip and lies at the bottom, so the arrow points down unless
            // its user turns it.
            Span<Vector2> tri = stackalloc Vector2[] { new(40, 6), new(8, 60), new(72, 60) };
            p.Polygon(tri, color);
            p.Disc(40, 22, 10, Palette.Lighter(color, 0.3f));
        });

        /// <summary>A round halo, strongest in the middle and fading to nothing at its rim (tinted at run time).</summary>
        public static Sprite Halo(int size = 128) => Paint("MusicHalo_" + size, size, size, p =>
        {
            float c = size / 2f;
            // Twelve discs of 10% white shrink from a radius of 63 to about 9 at size 128. The
            // middle lies under all twelve and reaches about 72% opacity (1 - 0.9^12), while the
            // rim has a single layer.
            for (int i = 0; i < 12; i++) p.Disc(c, c, c * (1f - i / 13f) - 1f, Color.White.WithAlpha(0.1f));
        });

        public static Sprite Star(Color color) => Paint("MusicStar_" + color, 96, 96, p =>
        {
            // The large star carries the colour; the half-size white one on top brightens its
            // middle.
            p.Star(48, 48, 44, color, 0.5f);
            p.Star(48, 48, 22, Color.White.WithAlpha(0.6f), 0.5f);
        });

        /// <summary>A soft white disc (sprites tinted at run time).</summary>
        public static Sprite Soft(string name, int w, int h, Color fill, Color? rim = null) => Paint("MusicSoft_" + name, w, h, p =>
        {
            // With a rim, the fill is smaller and raised by 3 pixels, so the rim shows 4 pixels at
            // the sides, 2 at the top and 8 at the bottom. Without one, a single centred ellipse
            // stops 1 pixel short of the edges.
            if (rim is { } r) p.Ellipse(w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, r);
            p.Ellipse(w / 2f, h / 2f + (rim is null ? 0 : 3), w / 2f - (rim is null ? 1 : 5), h / 2f - (rim is null ? 1 : 6), fill);
        });

        /// <summary>
        /// The fur colours are shared so that separately painted parts match where they meet. They
        /// are fixed, so the bear's sprite names carry no colour.
        /// </summary>
        public static readonly Color Fur = Color.Hex("#B9773E");
        /// <summary>
        /// Painted first and slightly larger, it becomes the outline of a part.
        /// </summary>
        public static readonly Color FurDark = Color.Hex("#8E5526");
        public static readonly Color FurLight = Color.Hex("#EBC592");

        /// <summary>The bear's head: round, with a pale muzzle, nose, smile and cheeks (eyes are separate).</summary>
        public static Sprite BearHead() => Paint("MusicBearHead", 256, 236, p =>
        {
            float cx = 128, cy = 118;
            // Set 4 pixels lower than the fur and 4 larger each way, the outline vanishes at the
            // top and grows to 8 pixels under the chin.
            p.Ellipse(cx, cy - 4, 120, 108, FurDark);
            p.Ellipse(cx, cy, 116, 104, Fur);
            p.Ellipse(cx - 30, cy + 50, 44, 22, Palette.Lighter(Fur, 0.18f));
            p.Ellipse(cx, cy - 44, 56, 42, FurLight);
            p.Ellipse(cx, cy - 24, 20, 14, Color.Hex("#4A2A17"));
            p.Ellipse(cx - 6, cy - 20, 7, 4, Color.White.WithAlpha(0.5f));
            // The smile: a dark crescent under the nose.
            p.Ellipse(cx, cy - 56, 24, 16, Color.Hex("#5B2F1B"));
            // Covers the upper part of the dark ellipse and leaves a crescent 8 pixels deep at its
            // middle. Drawn in the other order, the mouth would be a full oval.
            p.Ellipse(cx, cy - 50, 26, 14, FurLight);
            p.Ellipse(cx, cy - 64, 10, 6, Color.Hex("#F28BA0"));
            p.Ellipse(cx - 72, cy - 30, 18, 12, Color.Hex("#F6A0A8").WithAlpha(0.7f));
            p.Ellipse(cx + 72, cy - 30, 18, 12, Color.Hex("#F6A0A8").WithAlpha(0.7f));
        });

        /// <summary>
        /// The ear is symmetric from left to right, so the same sprite fits either side of the
        /// head.
        /// </summary>
        public static Sprite BearEar() => Paint("MusicBearEar", 96, 96, p =>
        {
            p.Disc(48, 48, 46, FurDark);
            p.Disc(48, 50, 42, Fur);
            p.Disc(48, 46, 24, Color.Hex("#F4B0A8"));
        });

        public static Sprite BearBody() => Paint("MusicBearBody", 240, 260, p =>
        {
            p.Ellipse(120, 128, 116, 126, FurDark);
            p.Ellipse(120, 132, 112, 122, Fur);
            // The belly sits 22 pixels below the centre of the fur, leaving more fur at the chest
            // than at the bottom.
            p.Ellipse(120, 110, 70, 84, FurLight);
        });

        public static Sprite BearLimb() => Paint("MusicBearLimb", 80, 130, p =>
        {
            p.Ellipse(40, 65, 38, 63, FurDark);
            p.Ellipse(40, 67, 35, 60, Fur);
            // The pale pad marks the lower end of the limb, which matters when the sprite is
            // turned.
            p.Ellipse(40, 26, 20, 16, FurLight);
        });

        /// <summary>
        /// Holds only the white and its dark outline; the pupil is a sprite of its own and can move
        /// separately.
        /// </summary>
        public static Sprite BearEye() => Paint("MusicBearEye", 64, 72, p =>
        {
            p.Ellipse(32, 36, 30, 34, Color.Hex("#4A2A17"));
            p.Ellipse(32, 36, 27, 31, Color.White);
        });

        public static Sprite BearPupil() => Paint("MusicBearPupil", 40, 44, p =>
        {
            p.Ellipse(20, 22, 18, 20, Color.Hex("#2A1A12"));
            // The large glint is at the upper right and the small one at the lower left, so
            // flipping or turning the sprite moves the apparent light.
            p.Disc(26, 30, 6, Color.White);
            p.Disc(14, 15, 3, Color.White.WithAlpha(0.7f));
        });

        /// <summary>
        /// Its ellipse is 4 pixels larger in each radius than the eye's, so at equal scale and
        /// centre it hides the eye completely.
        /// </summary>
        public static Sprite BearLid() => Paint("MusicBearLid", 70, 78, p =>
        {
            p.Ellipse(35, 39, 34, 38, Fur);
            p.Ellipse(35, 8, 26, 5, FurDark);
        });

        public static Sprite BowTie() => Paint("MusicBowTie", 120, 64, p =>
        {
            var red = Color.Hex("#E9415C");
            Span<Vector2> l = stackalloc Vector2[] { new(60, 32), new(6, 6), new(6, 58) };
            Span<Vector2> r = stackalloc Vector2[] { new(60, 32), new(114, 6), new(114, 58) };
            p.Polygon(l, red);
            p.Polygon(r, red);
            // The knot covers the point (60, 32) where the two triangles meet, so it has to follow
            // them.
            p.Disc(60, 32, 14, Palette.Darker(red, 0.15f));
            p.Disc(30, 40, 5, Color.White.WithAlpha(0.8f));
            p.Disc(90, 40, 5, Color.White.WithAlpha(0.8f));
        });
    }
}
