/*
 * Keeps the shapes of the tracing glyphs as pen moves and turns them, once during static
 * initialisation, into three lists of GlyphDefinition. The iterators yield an id, a character and
 * the strokes; Build runs them straight away and passes the strokes of one glyph at a time through
 * SnapJoints, so that touching starts coincide exactly. Letter and Number look glyphs up by
 * position, so the order of the yields matters as much as their content. An arc that does not
 * begin where the pen stands throws inside the initialiser, which makes the whole class unusable.
 */
using System.Numerics;
using static Wumblet.App.Activities.LettersNumbers.GlyphPen;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The tracing glyphs: a–z, A–Z and the numerals 1–10, each stroke written in the order a child forms it. Design
    /// units: baseline 0, lower-case x-height 3, capitals and ascenders 5, descenders −2; the body is
    /// <see cref="GlyphGeometry.BodyWidth"/> wide around the strokes. A stroke that starts where an earlier one ended
    /// (or started) starts there exactly; a closed stroke ends exactly at its start.
    /// </summary>
    public static class GlyphLibrary
    {
        public static readonly IReadOnlyList<GlyphDefinition> Lower = Build(LowerCase());
        public static readonly IReadOnlyList<GlyphDefinition> Upper = Build(UpperCase());
        public static readonly IReadOnlyList<GlyphDefinition> Numerals = Build(NumeralGlyphs());

        /// <summary>All 62 glyphs: lower case, upper case, then the numerals.</summary>
        public static IEnumerable<GlyphDefinition> All => Lower.Concat(Upper).Concat(Numerals);

        /// <summary>The identifier of letter index 0..51 ("a".."z", "A_UpperCase".."Z_UpperCase").</summary>
        public static string LetterId(int letterIndex) =>
            letterIndex < 26 ? ((char)('a' + letterIndex)).ToString() : ((char)('A' + letterIndex - 26)) + "_UpperCase";

        /// <summary>The glyph of a letter index (0..51) or null.</summary>
        public static GlyphDefinition? Letter(int letterIndex) =>
            letterIndex is >= 0 and < 26 ? Lower[letterIndex] : letterIndex is >= 26 and < 52 ? Upper[letterIndex - 26] : null;

        /// <summary>The glyph of a number 1..10 or null.</summary>
        public static GlyphDefinition? Number(int number) => number is >= 1 and <= 10 ? Numerals[number - 1] : null;

        /// <summary>
        /// Line puts two handles at the thirds of the chord, so this gives four control points: a
        /// single cubic that is straight.
        /// </summary>
        private static GlyphStroke L(float x0, float y0, float x1, float y1) => From(x0, y0).Line(x1, y1).Stroke();

        /// <summary>
        /// The order of the stroke arguments is the writing order, and SnapJoints compares a stroke
        /// only with those before it.
        /// </summary>
        private static (string id, string ch, GlyphStroke[] strokes) G(string id, string ch, params GlyphStroke[] strokes) => (id, ch, strokes);

        /// <summary>
        /// Must yield a to z without gaps, because Letter reads the list by position: index 3 has
        /// to be d. Arc angles count counter-clockwise from the right, so a falling pair such as
        /// 180 to -180 draws clockwise.
        /// </summary>
        private static IEnumerable<(string, string, GlyphStroke[])> LowerCase()
        {
            // From 30 to 390 degrees is a full turn in four quarter pieces. Stroke then copies the
            // first point over the last, since sine and cosine of the two angles may differ by
            // rounding.
            yield return G("a", "a", StartArc(0, 1.5f, 1.5f, 1.5f, 30, 390).Stroke(), L(1.5f, 3, 1.5f, 0));
            // The bowl starts at (-1.5, 1.5), partway down the stem. That is no end point of the
            // stem, so SnapJoints leaves it alone and the two meet only through their coordinates.
            yield return G("b", "b", L(-1.5f, 5, -1.5f, 0), StartArc(0, 1.5f, 1.5f, 1.5f, 180, -180).Stroke());
            yield return G("c", "c", StartArc(0, 1.5f, 1.5f, 1.5f, 45, 315).Stroke());
            yield return G("d", "d", StartArc(0, 1.5f, 1.5f, 1.5f, 0, 360).Stroke(), L(1.5f, 5, 1.5f, 0));
            yield return G("e", "e", L(-1.5f, 1.5f, 1.5f, 1.5f), StartArc(0, 1.5f, 1.5f, 1.5f, 0, 315).Stroke());
            yield return G("f", "f", StartArc(0.3f, 4, 1, 1, 30, 180).Line(-0.7f, 0).Stroke(), L(-1.7f, 3, 0.9f, 3));
            // The tail's arc has its centre at (0, -0.8) and radii 1.5 and 1.2, so at 0 degrees it
            // starts at (1.5, -0.8), where the line stops, and its lowest point is -2, the
            // descender depth.
            yield return G("g", "g", StartArc(0, 1.5f, 1.5f, 1.5f, 30, 390).Stroke(), From(1.5f, 3).Line(1.5f, -0.8f).Arc(0, -0.8f, 1.5f, 1.2f, 0, -160).Stroke());
            yield return G("h", "h", L(-1.5f, 5, -1.5f, 0), StartArc(0, 1.5f, 1.5f, 1.5f, 180, 0).Line(1.5f, 0).Stroke());
            yield return G("i", "i", L(0, 3, 0, 0), Dot(0, 4.3f));
            yield return G("j", "j", From(0.5f, 3).Line(0.5f, -0.9f).Arc(-0.5f, -0.9f, 1, 1.1f, 0, -180).Stroke(), Dot(0.5f, 4.3f));
            yield return G("k", "k", L(-1.5f, 5, -1.5f, 0), L(1.3f, 3, -1.5f, 1.2f), L(-1.5f, 1.2f, 1.5f, 0));
            yield return G("l", "l", L(0, 5, 0, 0));
            yield return G("m", "m", L(-2.2f, 3, -2.2f, 0), StartArc(-1.1f, 2, 1.1f, 1, 180, 0).Line(0, 0).Stroke(), StartArc(1.1f, 2, 1.1f, 1, 180, 0).Line(2.2f, 0).Stroke());
            yield return G("n", "n", L(-1.5f, 3, -1.5f, 0), StartArc(0, 1.5f, 1.5f, 1.5f, 180, 0).Line(1.5f, 0).Stroke());
            yield return G("o", "o", StartArc(0, 1.5f, 1.5f, 1.5f, 90, 450).Stroke());
            yield return G("p", "p", L(-1.5f, 3, -1.5f, -2), StartArc(0, 1.5f, 1.5f, 1.5f, 180, -180).Stroke());
            yield return G("q", "q", StartArc(0, 1.5f, 1.5f, 1.5f, 0, 360).Stroke(), L(1.5f, 3, 1.5f, -2));
            yield return G("r", "r", L(-1, 3, -1, 0), StartArc(0.3f, 1.8f, 1.3f, 1.2f, 180, 40).Stroke());
            // The upper arc ends at 270 degrees and the lower one starts at 90, both at (0, 1.5).
            // The turn changes from counter-clockwise to clockwise there while the pen keeps
            // moving right, so the curve has no corner.
            yield return G("s", "s", StartArc(0, 2.25f, 1.3f, 0.75f, 20, 270).Arc(0, 0.75f, 1.3f, 0.75f, 90, -160).Stroke());
            yield return G("t", "t", L(-0.2f, 4.5f, -0.2f, 0), L(-1.3f, 3, 0.9f, 3));
            yield return G("u", "u", From(-1.5f, 3).Line(-1.5f, 1.5f).Arc(0, 1.5f, 1.5f, 1.5f, 180, 360).Line(1.5f, 3).Stroke(), L(1.5f, 3, 1.5f, 0));
            yield return G("v", "v", From(-1.5f, 3).Line(0, 0).Line(1.5f, 3).Stroke());
            yield return G("w", "w", From(-2.2f, 3).Line(-1.1f, 0).Line(0, 2.2f).Line(1.1f, 0).Line(2.2f, 3).Stroke());
            yield return G("x", "x", L(-1.5f, 3, 1.5f, 0), L(1.5f, 3, -1.5f, 0));
            yield return G("y", "y", L(-1.5f, 3, 0, 0), L(1.5f, 3, -0.9f, -2));
            yield return G("z", "z", From(-1.5f, 3).Line(1.5f, 3).Line(-1.5f, 0).Line(1.5f, 0).Stroke());
        }

        private static IEnumerable<(string, string, GlyphStroke[])> UpperCase()
        {
            // Has to agree with LetterId for indices 26 to 51: U('C') and LetterId(28) both give
            // "C_UpperCase".
            static string U(char c) => c + "_UpperCase";
            // P and R share this one stroke object. That works because SnapJoints edits a clone of
            // the control points, so a change for one letter cannot reach the other.
            var bowlP = From(-1.6f, 5).Line(0, 5).Arc(0, 3.75f, 1.5f, 1.25f, 90, -90).Line(-1.6f, 2.5f).Stroke();
            yield return G(U('A'), "A", L(0, 5, -2, 0), L(0, 5, 2, 0), L(-1.2f, 2, 1.2f, 2));
            // Both bowls meet the stem at y = 2.5: the upper one ends at (-1.6, 2.5) and the lower
            // one starts there. The lower bowl reaches further right, to 0.2 + 1.35 = 1.55 against
            // 1.25.
            yield return G(U('B'), "B", L(-1.6f, 5, -1.6f, 0), From(-1.6f, 5).Line(0, 5).Arc(0, 3.75f, 1.25f, 1.25f, 90, -90).Line(-1.6f, 2.5f).Stroke(),
                From(-1.6f, 2.5f).Line(0.2f, 2.5f).Arc(0.2f, 1.25f, 1.35f, 1.25f, 90, -90).Line(-1.6f, 0).Stroke());
            yield return G(U('C'), "C", StartArc(0, 2.5f, 2.3f, 2.5f, 45, 315).Stroke());
            yield return G(U('D'), "D", L(-1.8f, 5, -1.8f, 0), From(-1.8f, 5).Line(-0.4f, 5).Arc(-0.4f, 2.5f, 2.1f, 2.5f, 90, -90).Line(-1.8f, 0).Stroke());
            yield return G(U('E'), "E", L(-1.5f, 5, -1.5f, 0), L(-1.5f, 5, 1.6f, 5), L(-1.5f, 2.5f, 1.1f, 2.5f), L(-1.5f, 0, 1.6f, 0));
            yield return G(U('F'), "F", L(-1.5f, 5, -1.5f, 0), L(-1.5f, 5, 1.6f, 5), L(-1.5f, 2.5f, 1.1f, 2.5f));
            yield return G(U('G'), "G", StartArc(0, 2.5f, 2.3f, 2.5f, 40, 360).Line(0.8f, 2.5f).Stroke());
            yield return G(U('H'), "H", L(-2, 5, -2, 0), L(2, 5, 2, 0), L(-2, 2.5f, 2, 2.5f));
            yield return G(U('I'), "I", L(0, 5, 0, 0), L(-1.2f, 5, 1.2f, 5), L(-1.2f, 0, 1.2f, 0));
            yield return G(U('J'), "J", From(1, 5).Line(1, 1.3f).Arc(-0.2f, 1.3f, 1.2f, 1.3f, 0, -180).Stroke());
            yield return G(U('K'), "K", L(-1.8f, 5, -1.8f, 0), L(1.6f, 5, -1.8f, 1.9f), L(-1.8f, 1.9f, 1.8f, 0));
            yield return G(U('L'), "L", From(-1.5f, 5).Line(-1.5f, 0).Line(1.6f, 0).Stroke());
            // The second stroke begins at the start of the stem, not its end, which is the case
            // SnapJoints covers by testing earlier starts too.
            yield return G(U('M'), "M", L(-2.2f, 5, -2.2f, 0), From(-2.2f, 5).Line(0, 1.6f).Line(2.2f, 5).Line(2.2f, 0).Stroke());
            yield return G(U('N'), "N", L(-2, 5, -2, 0), From(-2, 5).Line(2, 0).Line(2, 5).Stroke());
            yield return G(U('O'), "O", StartArc(0, 2.5f, 2.3f, 2.5f, 90, 450).Stroke());
            yield return G(U('P'), "P", L(-1.6f, 5, -1.6f, 0), bowlP);
            yield return G(U('Q'), "Q", StartArc(0, 2.5f, 2.3f, 2.5f, 90, 450).Stroke(), L(0.5f, 1.2f, 2.2f, -0.5f));
            yield return G(U('R'), "R", L(-1.6f, 5, -1.6f, 0), bowlP, L(0, 2.5f, 1.8f, 0));
            yield return G(U('S'), "S", StartArc(0, 3.75f, 2, 1.25f, 20, 270).Arc(0, 1.25f, 2, 1.25f, 90, -160).Stroke());
            yield return G(U('T'), "T", L(0, 5, 0, 0), L(-2, 5, 2, 5));
            yield return G(U('U'), "U", From(-2, 5).Line(-2, 2).Arc(0, 2, 2, 2, 180, 360).Line(2, 5).Stroke());
            yield return G(U('V'), "V", From(-2, 5).Line(0, 0).Line(2, 5).Stroke());
            yield return G(U('W'), "W", From(-2.6f, 5).Line(-1.3f, 0).Line(0, 3.6f).Line(1.3f, 0).Line(2.6f, 5).Stroke());
            yield return G(U('X'), "X", L(-2, 5, 2, 0), L(2, 5, -2, 0));
            yield return G(U('Y'), "Y", L(-2, 5, 0, 2.5f), L(2, 5, 0, 2.5f), L(0, 2.5f, 0, 0));
            yield return G(U('Z'), "Z", From(-2, 5).Line(2, 5).Line(-2, 0).Line(2, 0).Stroke());
        }

        /// <summary>
        /// Must run from 1 to 10 in order, because Number reads position number - 1.
        /// </summary>
        private static IEnumerable<(string, string, GlyphStroke[])> NumeralGlyphs()
        {
            // The start of the bowl of 5, about (-1.29, 2.4), computed with the same ellipse and
            // angle as the arc below. Change them together: Arc throws when the pen is more than
            // 0.001 away from its start.
            var five = OnEllipse(0.1f, 1.6f, 1.6f, 1.6f, 150);
            yield return G("1", "1", From(-1, 4).Line(0.3f, 5).Line(0.3f, 0).Stroke());
            yield return G("2", "2", StartArc(0, 3.5f, 1.5f, 1.5f, 160, -30).Line(-1.7f, 0).Line(1.8f, 0).Stroke());
            // Both arcs run clockwise and meet at (0, 2.5), so the pen arrives moving left and
            // leaves moving right, which makes the inner point of the 3.
            yield return G("3", "3", StartArc(0, 3.75f, 1.3f, 1.25f, 150, -90).Arc(0, 1.25f, 1.4f, 1.25f, 90, -150).Stroke());
            yield return G("4", "4", From(0.8f, 5).Line(-1.8f, 1.5f).Line(2, 1.5f).Stroke(), L(0.8f, 5, 0.8f, 0));
            yield return G("5", "5", From(five.X, 5).Line(five.X, five.Y).Arc(0.1f, 1.6f, 1.6f, 1.6f, 150, -150).Stroke(), L(five.X, 5, 1.5f, 5));
            yield return G("6", "6", StartArc(1.2f, 1.5f, 2.6f, 3.3f, 95, 180).Arc(0, 1.5f, 1.4f, 1.4f, 180, 540).Stroke());
            yield return G("7", "7", From(-1.8f, 5).Line(1.8f, 5).Line(-0.4f, 0).Stroke());
            // One closed stroke: down the left of the upper ring from (0, 5) to (0, 2.6),
            // clockwise round the whole lower ring, then up the right side back to (0, 5).
            yield return G("8", "8", StartArc(0, 3.8f, 1.2f, 1.2f, 90, 270).Arc(0, 1.3f, 1.4f, 1.3f, 90, -270).Arc(0, 3.8f, 1.2f, 1.2f, 270, 450).Stroke());
            yield return G("9", "9", StartArc(0, 3.5f, 1.4f, 1.4f, 0, 360).Stroke(), L(1.4f, 3.5f, 1.4f, 0));
            yield return G("10", "10", From(-2.6f, 4).Line(-1.5f, 5).Line(-1.5f, 0).Stroke(), StartArc(1.3f, 2.5f, 1.4f, 2.5f, 90, 450).Stroke());
        }

        /// <summary>
        /// ToList runs the iterator now, so later lookups reuse the finished glyphs. Snapping works
        /// within one glyph, never between two.
        /// </summary>
        private static List<GlyphDefinition> Build(IEnumerable<(string id, string ch, GlyphStroke[] strokes)> source) =>
            source.Select(g => new GlyphDefinition(g.id, g.ch, SnapJoints(g.strokes))).ToList();

        /// <summary>A stroke that starts within a hair of an earlier stroke's end or start starts there exactly.</summary>
        private static GlyphStroke[] SnapJoints(GlyphStroke[] strokes)
        {
            var result = new GlyphStroke[strokes.Length];
            for (int i = 0; i < strokes.Length; i++)
            {
                // The array may belong to a stroke used by several glyphs, so the points are
                // changed in a copy.
                var points = (Vector2[])strokes[i].ControlPoints.Clone();
                // Has to be read before the start moves, since moving it would break the equality.
                // A single cubic, with four points, does not count as a loop.
                bool loop = points.Length > 4 && points[0] == points[^1];
                for (int j = 0; j < i; j++)
                {
                    // Compares with strokes already snapped, so a chain of joints settles on one
                    // value. With an earlier end at (1.5, 3), a start at (1.5, 3.0004) moves there
                    // and one at (1.5, 3.002) stays.
                    foreach (var joint in new[] { result[j].End, result[j].Start })
                        if (points[0] != joint && Vector2.Distance(points[0], joint) < 1e-3f) points[0] = joint;
                }
                // The end follows the moved start; otherwise the loop would open by up to 0.001.
                if (loop) points[^1] = points[0];
                result[i] = strokes[i] with { ControlPoints = points };
            }
            return result;
        }
    }
}
