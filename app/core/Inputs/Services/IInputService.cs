using System.Numerics;

namespace Tallowick.Inputs
{
    /// <summary>Long-lived per-finger touch records, refreshed once per frame.</summary>
    public interface IInputService : Tallowick.IUpdatable
    {
        /// <summary>Every record not <see cref="TouchPhase.Ended"/>, in the order their finger ids were first seen (a new array each call).</summary>
        TouchInfo[] ActiveTouches { get; }

        /// <summary>The record of a finger id; fails when the id was never seen.</summary>
        TouchInfo GetTouch(int uniqueIndex);

        /// <summary>Starts a touch for the id exactly as if the engine reported it beginning.</summary>
        TouchInfo CreateTouch(int pointerID, Vector2 position);

        void ClearTouches();
    }
}
