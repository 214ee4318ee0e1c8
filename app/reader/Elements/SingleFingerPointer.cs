using System.Numerics;
using Wumblet.Engine;
using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>What a single-finger pointer tells its owner: a finger (or the mouse) went down, moved, came up.</summary>
    public interface IPointerSteps
    {
        void OnPointerDown(Vector2 position);
        void OnDrag(Vector2 position);
        void OnPointerUp(Vector2 position);
    }

    /// <summary>
    /// Follows one finger at a time: the first to go down is followed until it lifts, other fingers are ignored
    /// meanwhile; with no touches the left mouse button stands in for it.
    /// </summary>
    public struct SingleFingerPointer
    {
        private int activeFinger;

        public SingleFingerPointer() => activeFinger = -1;

        /// <summary>Reports this frame's steps to <paramref name="owner"/>; a held mouse button drags only when asked.</summary>
        public void Update<T>(T owner, bool mouseDrags) where T : IPointerSteps
        {
            foreach (var t in Input.Touches)
            {
                if (t.Phase == TouchPhase.Began && activeFinger < 0) { activeFinger = t.FingerId; owner.OnPointerDown(t.Position); }
                else if (t.FingerId == activeFinger && t.Phase == TouchPhase.Moved) owner.OnDrag(t.Position);
                else if (t.FingerId == activeFinger && t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { activeFinger = -1; owner.OnPointerUp(t.Position); }
            }
            if (Input.TouchCount == 0)
            {
                if (Input.GetMouseButtonDown(0)) owner.OnPointerDown(Input.MousePosition);
                else if (mouseDrags && Input.GetMouseButton(0)) owner.OnDrag(Input.MousePosition);
                else if (Input.GetMouseButtonUp(0)) owner.OnPointerUp(Input.MousePosition);
            }
        }
    }
}
