using System.Numerics;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// Writes a stroke's cubic control points: straight pieces with their handles on the chord, elliptic arcs in
    /// pieces of at most a quarter turn. Every piece starts exactly where the pen is, so a stroke has no gaps.
    /// </summary>
    public sealed class GlyphPen
    {
        private readonly List<Vector2> points = new();

        private GlyphPen(Vector2 start) => points.Add(start);

        public Vector2 At => points[^1];

        public static GlyphPen From(float x, float y) => new(new Vector2(x, y));

        /// <summary>A pen put down at the start of the arc, which it then draws.</summary>
        public static GlyphPen StartArc(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees) =>
            new GlyphPen(OnEllipse(cx, cy, rx, ry, fromDegrees)).Arc(cx, cy, rx, ry, fromDegrees, toDegrees);

        public GlyphPen Line(float x, float y)
        {
            var a = At;
            var b = new Vector2(x, y);
            points.Add(a + (b - a) / 3f);
            points.Add(a + (b - a) * (2f / 3f));
            points.Add(b);
            return this;
        }

        /// <summary>
        /// An arc of the ellipse from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (counter-clockwise
        /// when increasing); the pen must stand at its start (an authoring error otherwise).
        /// </summary>
        public GlyphPen Arc(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees)
        {
            var start = OnEllipse(cx, cy, rx, ry, fromDegrees);
            if (Vector2.Distance(start, At) > 1e-3f)
                throw new InvalidOperationException($"GlyphPen - the arc starts at {start}, the pen is at {At}");
            int pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(toDegrees - fromDegrees) / 90f - 1e-4f));
            float step = (toDegrees - fromDegrees) / pieces;
            for (int i = 0; i < pieces; i++)
            {
                float a0 = (fromDegrees + step * i) * MathF.PI / 180f, a1 = (fromDegrees + step * (i + 1)) * MathF.PI / 180f;
                float k = 4f / 3f * MathF.Tan((a1 - a0) / 4f);
                var p0 = At;
                var p3 = new Vector2(cx + rx * MathF.Cos(a1), cy + ry * MathF.Sin(a1));
                points.Add(p0 + k * new Vector2(-rx * MathF.Sin(a0), ry * MathF.Cos(a0)));
                points.Add(p3 - k * new Vector2(-rx * MathF.Sin(a1), ry * MathF.Cos(a1)));
                points.Add(p3);
            }
            return this;
        }

        /// <summary>The stroke; an end within a hair of its start closes it exactly (a loop).</summary>
        public GlyphStroke Stroke()
        {
            var p = points.ToArray();
            if (p.Length > 4 && Vector2.Distance(p[0], p[^1]) < 1e-3f) p[^1] = p[0];
            return new GlyphStroke(p, false);
        }

        /// <summary>A dot: a very short straight stroke at (x, y).</summary>
        public static GlyphStroke Dot(float x, float y) => From(x, y + 0.04f).Line(x, y - 0.04f).StrokeAsDot();

        private GlyphStroke StrokeAsDot() => new(points.ToArray(), true);

        public static Vector2 OnEllipse(float cx, float cy, float rx, float ry, float degrees)
        {
            float a = degrees * MathF.PI / 180f;
            return new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
    }
}
