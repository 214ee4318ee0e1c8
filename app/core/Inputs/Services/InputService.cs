using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.Inputs.Services
{
    /// <summary>
    /// Turns the engine's touches into <see cref="TouchInfo"/> records. Only touches are read; on the desktop the engine
    /// itself reports the left mouse button as finger 0.
    /// </summary>
    public sealed class InputService : IInputService
    {
        private const float StationaryEpsilonSquared = 1e-10f;

        // Insertion order of a dictionary without removals is the order the finger ids were first seen.
        private readonly Dictionary<int, TouchInfo> touchesDict = new();
        private readonly List<TouchInfo> activeTouches = new(5);
        private readonly EngineRuntime? runtime;

        /// <summary>A service reading the touches of <paramref name="runtime"/> (the running one when none is given).</summary>
        public InputService(EngineRuntime? runtime = null) => this.runtime = runtime;

        public TouchInfo[] ActiveTouches
        {
            get
            {
                activeTouches.Clear();
                foreach (var t in touchesDict.Values)
                    if (t.phase != TouchPhase.Ended) activeTouches.Add(t);
                return activeTouches.ToArray();
            }
        }

        public TouchInfo GetTouch(int uniqueIndex) => touchesDict[uniqueIndex];

        public TouchInfo CreateTouch(int pointerID, Vector2 position) => StartTouch(pointerID, position);

        public void ClearTouches()
        {
            touchesDict.Clear();
            activeTouches.Clear();
        }

        public void Update() => UpdateInputs();

        private static float Now => Time.RealtimeSinceStartup;

        private void UpdateInputs()
        {
            foreach (var t in touchesDict.Values)
                if (t.phase == TouchPhase.Released) t.phase = TouchPhase.Ended;

            var touches = (runtime ?? EngineRuntime.Current).Input.Touches;
            for (int i = 0; i < touches.Count; i++)
            {
                var touch = touches[i];
                switch (touch.Phase)
                {
                    case Wumblet.Engine.TouchPhase.Began:
                        StartTouch(touch.FingerId, touch.Position);
                        break;
                    case Wumblet.Engine.TouchPhase.Ended:
                    case Wumblet.Engine.TouchPhase.Canceled:
                        ReleaseTouch(touch.FingerId, touch.Position);
                        break;
                    default:
                        SetTouchPosition(touch.FingerId, touch.Position);
                        break;
                }
            }
        }

        private TouchInfo StartTouch(int index, Vector2 position)
        {
            if (!touchesDict.TryGetValue(index, out var info))
            {
                info = new TouchInfo();
                touchesDict.Add(index, info);
            }
            else
            {
                info.pathPositions.Clear();
                info.deltaPosition = Vector2.Zero;
                info.totalDistance = 0f;
            }
            info.startTime = Now;
            info.startPosition = position;
            info.currentPosition = position;
            info.index = index;
            info.phase = TouchPhase.Began;
            info.pathPositions.Add(position);
            return info;
        }

        // A finger that has no live touch (already down when the service started, or after ClearTouches)
        // is ignored until it goes down again.
        private bool TryGetLive(int index, out TouchInfo info) =>
            touchesDict.TryGetValue(index, out info!) && info.phase is not (TouchPhase.Ended or TouchPhase.Released);

        private void ReleaseTouch(int index, Vector2 position)
        {
            if (!TryGetLive(index, out var info)) return;
            info.endPosition = position;
            info.endTime = Now;
            info.pathPositions.Add(position);
            info.phase = TouchPhase.Released;
        }

        private void SetTouchPosition(int index, Vector2 position)
        {
            if (!TryGetLive(index, out var info)) return;
            var delta = position - info.currentPosition;
            info.phase = delta.LengthSquared() < StationaryEpsilonSquared ? TouchPhase.Stationary : TouchPhase.Moved;
            info.deltaPosition = delta;
            info.currentPosition = position;
            info.totalDistance += delta.Length();
        }
    }
}
