using System.Numerics;
using Bezier;
using Wumblet.Engine;

namespace Velk.RUR123.Tracing
{
    /// <summary>
    /// A stroke: the spline beside it sampled into a dense polyline of world positions, and how far along it the
    /// finger has come. The polyline exists only after <see cref="GenerateSplinePoints"/>.
    /// </summary>
    public sealed class TraceLine : Behaviour
    {
        /// <summary>Squared distance below which two points coincide.</summary>
        public const float CoincideSquared = 1e-10f;

        public int m_Smoothness = 3;
        public float m_Compression;
        public BezierSpline? m_Spline;
        public List<Vector3> m_SplinePoints = new();
        public TraceProgress m_TraceProgress = new();
        public float m_SplineLength;
        public int m_SplinePositionsCount;

        protected override void Awake() => m_Spline ??= GetComponent<BezierSpline>();

        /// <summary>The polyline closes on itself (first and last points coincide).</summary>
        public bool Loop => m_SplinePoints.Count >= 2 && Coincide(m_SplinePoints[0], m_SplinePoints[^1]);

        public void GenerateSplinePoints()
        {
            m_SplinePoints = GetSplinePoints();
            m_SplinePositionsCount = m_SplinePoints.Count;
            m_SplineLength = GetTotalLength();
        }

        /// <summary>Each curve's start and interior samples (only its start when straight), then the spline's end.</summary>
        public List<Vector3> GetSplinePoints()
        {
            var spline = m_Spline ??= GetComponent<BezierSpline>() ?? throw new InvalidOperationException("TraceLine - no spline on " + GameObject.Name);
            var points = new List<Vector3>();
            for (int c = 0; c < spline.CurveCount; c++)
            {
                var c0 = spline.GetControlPoint(3 * c);
                var c1 = spline.GetControlPoint(3 * c + 1);
                var c2 = spline.GetControlPoint(3 * c + 2);
                var c3 = spline.GetControlPoint(3 * c + 3);
                float length = spline.EvalCurveLength(c, 4);
                if (m_Compression > 0f)
                {
                    var a = Vector3.Cross(c1 - c0, c3 - c0);
                    var b = Vector3.Cross(c2 - c3, c3 - c0);
                    if (a.LengthSquared() < m_Compression && b.LengthSquared() < m_Compression)
                    {
                        points.Add(spline.GetGlobalControlPoint(3 * c));
                        continue;
                    }
                }
                int n = (int)MathF.Ceiling(length * m_Smoothness);
                for (int j = 0; j < n; j++) points.Add(spline.GetPoint(j / (float)n, c));
            }
            points.Add(spline.GetPoint(1f));
            return points;
        }

        public float GetTotalLength()
        {
            float sum = 0f;
            for (int k = 1; k < m_SplinePoints.Count; k++) sum += Vector3.Distance(m_SplinePoints[k - 1], m_SplinePoints[k]);
            return sum;
        }

        public void ResetProgress() => m_TraceProgress.Reset();

        /// <summary>The index in [from, to) of the point nearest <paramref name="pos"/> (the lowest on a tie); −1 for an empty range.</summary>
        public int GetClosestPointIndex(Vector3 pos, int rangeFrom, int rangeTo)
        {
            if (rangeFrom >= rangeTo) return -1;
            int best = -1;
            float bestD = float.PositiveInfinity;
            for (int i = rangeFrom; i < rangeTo; i++)
            {
                float d = Vector3.DistanceSquared(m_SplinePoints[i], pos);
                if (d < bestD) { bestD = d; best = i; }
            }
            return best;
        }

        /// <summary>Whether the point's perpendicular projection falls strictly between the segment's ends (x and y only).</summary>
        public static bool IsPointInSeqmentArea(Vector3 point, Vector3 segPointA, Vector3 segPointB)
        {
            var d = new Vector2(segPointB.X - segPointA.X, segPointB.Y - segPointA.Y);
            var pa = new Vector2(point.X - segPointA.X, point.Y - segPointA.Y);
            var pb = new Vector2(point.X - segPointB.X, point.Y - segPointB.Y);
            return Vector2.Dot(pa, d) > 0f && Vector2.Dot(pb, d) < 0f;
        }

        /// <summary>Moves the progress to the finger's world position (at most 2 × smoothness points a call) and returns it.</summary>
        public TraceProgress EvaluateProgress(Vector3 pos)
        {
            var p = m_SplinePoints;
            int n = p.Count;
            int s = m_Smoothness;
            int last = m_TraceProgress.m_LastVisitedIndex;
            int from = Math.Clamp(last - 2 * s, 0, n);
            int to = Math.Clamp(last + 2 * s, 0, n);
            int c = GetClosestPointIndex(pos, from, to);
            if (c < 0) return m_TraceProgress;
            int next, prev;
            bool loop = Loop;
            if (!loop)
            {
                next = Math.Clamp(c + 1, 0, n - 1);
                prev = Math.Clamp(c - 1, 0, n - 1);
            }
            else
            {
                next = (c + 1) % (n - 1);
                prev = (c + n - 1) % n;
                if (prev == n - 1) { prev = n - 2; c = n - 2; }
            }
            bool inA = IsPointInSeqmentArea(pos, p[prev], p[c]);
            bool inB = IsPointInSeqmentArea(pos, p[c], p[next]);
            var footA = inA ? Foot(pos, p[prev], p[c]) : Vector3.Zero;
            var footB = inB ? Foot(pos, p[c], p[next]) : Vector3.Zero;
            Vector3 position;
            int index;
            int bIndex = loop ? next : c;
            if (inA && inB)
            {
                if (Vector3.DistanceSquared(pos, footA) < Vector3.DistanceSquared(pos, footB)) { position = footA; index = prev; }
                else { position = footB; index = bIndex; }
            }
            else if (inB) { position = footB; index = bIndex; }
            else if (inA) { position = footA; index = prev; }
            else { position = p[c]; index = c; }
            m_TraceProgress.m_Position = position;
            m_TraceProgress.m_LastVisitedIndex = index;
            CheckVisitedPositions(index, position);
            m_TraceProgress.m_NormalizedProgress = GetVisitedPointsProgress();
            return m_TraceProgress;
        }

        private static Vector3 Foot(Vector3 pos, Vector3 a, Vector3 b)
        {
            var dir = b - a;
            return GameUtils.Geometry.GetCrossingPoint(a, dir, pos, new Vector3(-(b.Y - a.Y), b.X - a.X, 0f));
        }

        /// <summary>Records the first position at which an index was reached.</summary>
        public void CheckVisitedPositions(int lastVisitedIndex, Vector3 lastVisitedPosition) =>
            m_TraceProgress.m_VisitedPositions.TryAdd(lastVisitedIndex, lastVisitedPosition);

        /// <summary>
        /// 0.91 once the finger reached the last three points after covering enough of the stroke; otherwise the
        /// visited share in whole percent, minus one percent.
        /// </summary>
        public float GetVisitedPointsProgress()
        {
            int v = m_TraceProgress.m_VisitedPositions.Count;
            int n = m_SplinePositionsCount;
            float p = m_TraceProgress.m_NormalizedProgress;
            int last = m_TraceProgress.m_LastVisitedIndex;
            bool loop = Loop;
            float threshold = loop ? 0.75f : 0.15f;
            if (last >= n - 3 && ((v >= 3 && p >= threshold) || (loop && p >= 0.5f && p <= 0.75f && v + 3 >= n / 2))) return 0.91f;
            if (n <= 0) return 0f;
            return (100 * v / n - 1) * 0.01f;
        }

        /// <summary>The arc-length fraction of a point reached after polyline index <paramref name="lastIndex"/>.</summary>
        public float GetNormalizedProgress(int lastIndex, Vector3 pos)
        {
            float sum = 0f;
            for (int k = 1; k <= lastIndex && k < m_SplinePoints.Count; k++) sum += Vector3.Distance(m_SplinePoints[k - 1], m_SplinePoints[k]);
            if (lastIndex >= 0 && lastIndex < m_SplinePoints.Count) sum += Vector3.Distance(m_SplinePoints[lastIndex], pos);
            return m_SplineLength > 0f ? sum / m_SplineLength : 0f;
        }

        /// <summary>The point at fraction <paramref name="t"/> of the polyline's length.</summary>
        public Vector3 GetPoint(float t)
        {
            var p = m_SplinePoints;
            if (t <= 0f) return p[0];
            if (t >= 1f) return p[^1];
            float target = t * m_SplineLength;
            float sum = 0f;
            for (int k = 0; k < p.Count - 1; k++)
            {
                float l = Vector3.Distance(p[k], p[k + 1]);
                sum += l;
                if (sum >= target) return l > 0f ? p[k] + (p[k + 1] - p[k]) * ((l - (sum - target)) / l) : p[k];
            }
            return p[^1];
        }

        public static bool Coincide(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < CoincideSquared;
    }
}
