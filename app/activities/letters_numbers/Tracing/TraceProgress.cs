using System.Numerics;

namespace Velk.RUR123.Tracing
{
    /// <summary>How far the finger has come along one stroke; replaced, never reused, when the stroke is reset.</summary>
    public sealed class TraceProgress
    {
        public float m_NormalizedProgress;
        public int m_LastVisitedIndex;
        public Vector3 m_Position;
        /// <summary>Every polyline index reached so far with the position at which it was first reached, in the order reached.</summary>
        public readonly OrderedDictionary<int, Vector3> m_VisitedPositions = new();

        /// <summary>A new list of the visited positions in the order they were reached.</summary>
        public List<Vector3> GetVisitedPoints() => new(m_VisitedPositions.Values);
    }
}
