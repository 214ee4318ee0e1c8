using System.Numerics;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>One stroke of a tracing glyph: cubic control points in design units (3k + 1 of them), in formation order.</summary>
    public sealed record GlyphStroke(Vector2[] ControlPoints, bool IsDot)
    {
        public Vector2 Start => ControlPoints[0];
        public Vector2 End => ControlPoints[^1];
        public int CurveCount => (ControlPoints.Length - 1) / 3;

        /// <summary>The point of curve <paramref name="curve"/> at <paramref name="t"/>.</summary>
        public Vector2 Point(int curve, float t)
        {
            int i = 3 * curve;
            float u = 1f - t;
            var p = ControlPoints;
            return u * u * u * p[i] + 3f * u * u * t * p[i + 1] + 3f * u * t * t * p[i + 2] + t * t * t * p[i + 3];
        }

        /// <summary>The stroke sampled with <paramref name="perCurve"/> steps a curve (the end included).</summary>
        public List<Vector2> Sample(int perCurve)
        {
            var list = new List<Vector2>();
            for (int c = 0; c < CurveCount; c++)
                for (int j = 0; j < perCurve; j++) list.Add(Point(c, j / (float)perCurve));
            list.Add(End);
            return list;
        }
    }
}
