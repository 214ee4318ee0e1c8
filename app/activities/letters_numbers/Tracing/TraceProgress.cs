using System.Numerics;

namespace Velk.RUR123.Tracing
{
    /// <summary>How far the finger has come along one stroke; emptied in place when the stroke is reset (<see cref="Reset"/>).</summary>
    public sealed class TraceProgress
    {
        public float m_NormalizedProgress;
        public int m_LastVisitedIndex;
        public Vector3 m_Position;
        /// <summary>Every polyline index reached so far with the position at which it was first reached, in the order reached.</summary>
        public readonly OrderedDictionary<int, Vector3> m_VisitedPositions = new();

        /// <summary>Back to the start of the stroke, keeping the room its positions took.</summary>
        public void Reset()
        {
            m_NormalizedProgress = 0f;
            m_LastVisitedIndex = 0;
            m_Position = Vector3.Zero;
            m_VisitedPositions.Clear();
        }

        /// <summary>The visited positions in the order they were reached (a live view: no copy is made).</summary>
        public IReadOnlyList<Vector3> GetVisitedPoints() => m_VisitedPositions.Values;
    }
}
