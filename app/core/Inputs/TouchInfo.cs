using System.Numerics;

namespace Tallowick.Inputs
{
    /// <summary>
    /// The live record of one finger. One object per finger id, reused for every later touch of that finger:
    /// listeners that keep it see its fields change while the finger moves.
    /// Positions are screen pixels (origin bottom-left); times are real seconds since start-up.
    /// </summary>
    public sealed class TouchInfo
    {
        public int index;
        public float startTime;
        public float endTime;
        public float totalDistance;
        public TouchPhase phase;
        public Vector2 startPosition;
        public Vector2 endPosition;
        public Vector2 deltaPosition;
        public Vector2 currentPosition;
        public readonly List<Vector2> pathPositions = new();

        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Touch {index} {phase} at ({currentPosition.X:0.#}, {currentPosition.Y:0.#})");
    }
}
