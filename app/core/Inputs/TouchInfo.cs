using System.Numerics;

namespace Tallowick.Inputs
{
    /// <summary>The app's own touch phases (not the engine's).</summary>
    public enum TouchPhase
    {
        /// <summary>The finger went down in this frame.</summary>
        Began = 0,
        /// <summary>Down, and did not move in this frame.</summary>
        Stationary = 1,
        /// <summary>Down, and moved in this frame.</summary>
        Moved = 2,
        /// <summary>Lifted (or cancelled by the system) in this frame.</summary>
        Released = 3,
        /// <summary>Lifted in an earlier frame; no longer active.</summary>
        Ended = 4,
    }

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
