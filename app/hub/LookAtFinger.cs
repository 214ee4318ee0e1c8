/*
 * Turns press and release events of the gesture service into a moving target for the title
 * character. A press hands over this object's Transform and starts a Follow coroutine, which moves
 * it each frame until a release or a newer press makes its id stale.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Velk.ShapesColors;
using Wumblet.Engine;

namespace Velk.Main
{
    /// <summary>
    /// While a finger is on the screen the title character looks at it: this object follows the touch at depth 5 in
    /// front of the camera; on release the character looks around again after 1.5 s.
    /// </summary>
    public sealed class LookAtFinger : Behaviour
    {
        public const float Depth = 5f;
        public const float LookAroundDelay = 1.5f;

        public WumbletController? wumblet;
        public Camera? worldCamera;
        private IInputGestureService? inputGestures;
        /// <summary>
        /// Number of the current drag. The first press makes it 1 and starts loop 1; the release
        /// makes it 2, so loop 1 fails its next check and ends without being stopped by handle.
        /// </summary>
        private int dragOnScreenRoutineID;

        protected override void Start()
        {
            inputGestures = ServiceContainer.HasService<IInputGestureService>() ? ServiceContainer.GetService<IInputGestureService>() : null;
            // The field stays null without the service, and OnDestroy uses the same null to skip
            // the removal.
            if (inputGestures is null) return;
            inputGestures.Pressed.AddListener(OnPressed);
            inputGestures.Released.AddListener(OnReleased);
        }

        protected override void OnDestroy()
        {
            if (inputGestures is null) return;
            inputGestures.Pressed.RemoveListener(OnPressed);
            inputGestures.Released.RemoveListener(OnReleased);
        }

        private void OnPressed(TouchInfo touch)
        {
            if (wumblet.Exists()) wumblet!.LookAtTarget(Transform);
            StartCoroutine(Follow(touch, ++dragOnScreenRoutineID));
        }

        private void OnReleased(TouchInfo touch)
        {
            dragOnScreenRoutineID++;
            if (wumblet.Exists()) wumblet!.LookAround(LookAroundDelay);
        }

        private IEnumerator Follow(TouchInfo touch, int id)
        {
            while (id == dragOnScreenRoutineID)
            {
                var camera = worldCamera ?? Camera.Main;
                // With no camera the target keeps its last position and the loop tries again next
                // frame.
                if (camera is not null) Transform.Position = camera.ScreenToWorldPoint(new Vector3(touch.currentPosition, Depth));
                yield return null;
            }
        }
    }
}
