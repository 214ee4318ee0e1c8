using System.Numerics;
using Wumblet.Engine;

namespace Bezier
{
    /// <summary>
    /// A stroke's curve: cubic Bézier pieces in the local space of its object. Curve c uses the control points 3c to
    /// 3c + 3, so neighbouring curves share their joint point; a usable spline has 3k + 1 points.
    /// </summary>
    public sealed class BezierSpline : Behaviour
    {
        public Vector3[] m_Points = Array.Empty<Vector3>();
        public BezierControlPointMode[] m_Modes = Array.Empty<BezierControlPointMode>();
        public bool m_Loop;

        public int CurveCount => (m_Points.Length - 1) / 3;

        public Vector3 GetControlPoint(int index) => m_Points[index];

        public Vector3 GetGlobalControlPoint(int index) => Transform.TransformPoint(m_Points[index]);

        /// <summary>The world position of curve <paramref name="curveIndex"/> at <paramref name="t"/> (clamped to 0..1).</summary>
        public Vector3 GetPoint(float t, int curveIndex)
        {
            int i = 3 * curveIndex;
            return Transform.TransformPoint(Cubic(m_Points[i], m_Points[i + 1], m_Points[i + 2], m_Points[i + 3], Mathx.Clamp01(t)));
        }

        /// <summary>The world position of the whole spline at <paramref name="t"/>, every curve taking an equal share.</summary>
        public Vector3 GetPoint(float t)
        {
            int i;
            if (t >= 1f)
            {
                t = 1f;
                i = m_Points.Length - 4;
            }
            else
            {
                t = Mathx.Clamp01(t) * CurveCount;
                int c = (int)t;
                t -= c;
                i = 3 * c;
            }
            return Transform.TransformPoint(Cubic(m_Points[i], m_Points[i + 1], m_Points[i + 2], m_Points[i + 3], t));
        }

        /// <summary>
        /// The approximated length of one curve: the chords between parameters 0, 1/3, 2/3 and 1 (the step is a
        /// third whatever <paramref name="steps"/> is; fewer steps measure only the start of the curve).
        /// </summary>
        public float EvalCurveLength(int curveIndex, int steps)
        {
            int s = Math.Max(1, steps);
            var previous = GetPoint(0f, curveIndex);
            float length = 0f;
            for (int k = 0; k < s; k++)
            {
                var p = GetPoint(k / 3f, curveIndex);
                length += Vector3.Distance(p, previous);
                previous = p;
            }
            return length;
        }

        public static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
        {
            t = Mathx.Clamp01(t);
            float u = 1f - t;
            return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
        }
    }
}
