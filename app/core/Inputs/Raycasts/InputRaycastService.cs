using System.Numerics;
using Tallowick.Events;
using Wumblet.Engine;

namespace Tallowick.Inputs
{
    /// <summary>
    /// Casts a ray from the camera through every press and remembers the scene object it hits, so that the release,
    /// tap, long press and drag of that touch reach the object too: through this service's events and through the
    /// object's <see cref="IRaycastTarget"/> components. There is one pressed object for all fingers.
    /// </summary>
    public sealed class InputRaycastService : IInputRaycastService
    {
        /// <summary>The longest hit distance, world units.</summary>
        public const float DefaultRayLength = 500f;

        private readonly IInputGestureService inputGestureService;
        private Camera? camera;
        private LayerMask hittableLayers = LayerMask.Everything;
        private float rayLength = DefaultRayLength;
        private Ray ray;
        private GameObject? currentObject;
        private readonly EventSlot<GameObject> onRaycastPressed = new();
        private readonly EventSlot<GameObject> onRaycastReleased = new();
        private readonly EventSlot<GameObject> onRaycastTapped = new();
        private readonly EventSlot<GameObject> onRaycastLongPressed = new();
        private readonly EventSlot<GameObject, TouchInfo> onRaycastDragBegan = new();
        private GameObject? lastObject;

        public InputRaycastService(IInputGestureService inputGestureService)
        {
            this.inputGestureService = inputGestureService ?? throw new ArgumentNullException(nameof(inputGestureService));
            inputGestureService.Pressed.AddListener(OnPressed);
            inputGestureService.Released.AddListener(OnReleased);
            inputGestureService.Tapped.AddListener(OnTapped);
            inputGestureService.LongPressed.AddListener(OnLongPressed);
            inputGestureService.DragBegan.AddListener(OnDragBegan);
        }

        public IEventRegister<GameObject> RaycastPressed => onRaycastPressed;
        public IEventRegister<GameObject> RaycastReleased => onRaycastReleased;
        public IEventRegister<GameObject> RaycastTapped => onRaycastTapped;
        public IEventRegister<GameObject> RaycastLongPressed => onRaycastLongPressed;
        public IEventRegister<GameObject, TouchInfo> RaycastDragBegan => onRaycastDragBegan;

        /// <summary>The camera whose rays are cast (none until set or until the first press finds the main camera).</summary>
        public Camera? Camera => camera.Exists() ? camera : null;
        public LayerMask HittableLayers => hittableLayers;
        public float RayLength { get => rayLength; set => rayLength = value; }
        /// <summary>The latest ray cast.</summary>
        public Ray LastRay => ray;
        /// <summary>The object hit by the latest press, until its release.</summary>
        public GameObject? CurrentObject => currentObject.Exists() ? currentObject : null;
        /// <summary>The object of the latest release, kept for the tap that may follow it.</summary>
        public GameObject? LastObject => lastObject.Exists() ? lastObject : null;

        public void SetCamera(Camera? newCamera)
        {
            if (!newCamera.Exists()) return;
            camera = newCamera;
            hittableLayers = newCamera.CullingMask;
        }

        public Ray GetRayFromScreenPosition(Vector3 screenPosition)
        {
            var cam = RayCamera() ?? throw new InvalidOperationException(
                "InputRaycastService::GetRayFromScreenPosition - there is no camera to cast from (SetCamera, or tag a camera \"MainCamera\")");
            return cam.ScreenPointToRay(screenPosition);
        }

        public void ForceCurrentObject(GameObject? gameObject, int touchID)
        {
            var old = CurrentObject;
            if (old is not null) Release(old);
            lastObject = old;
            currentObject = gameObject;
        }

        // ---- gestures ----

        private void OnPressed(TouchInfo touch)
        {
            var cam = RayCamera();
            if (cam is null) return;
            ray = cam.ScreenPointToRay(new Vector3(touch.currentPosition, 0));
            if (!Physics.Raycast(ray, out var hit, rayLength, hittableLayers))
            {
                currentObject = null;
                return;
            }
            var hitObject = hit.Collider.GameObject;
            onRaycastPressed.Trigger(hitObject);
            foreach (var target in Targets(hitObject))
            {
                Call(() => target.OnPressed());
                Call(() => target.OnDrag(touch));
            }
            currentObject = hitObject;
        }

        private void OnReleased(TouchInfo touch)
        {
            var current = CurrentObject;
            if (current is not null) Release(current);
            lastObject = current;
            currentObject = null;
        }

        private void OnTapped(TouchInfo touch)
        {
            var last = LastObject;
            if (last is not null)
            {
                onRaycastTapped.Trigger(last);
                foreach (var target in Targets(last)) Call(() => target.OnTapped());
            }
            lastObject = null;
        }

        private void OnLongPressed(TouchInfo touch)
        {
            if (CurrentObject is { } current) onRaycastLongPressed.Trigger(current);
        }

        private void OnDragBegan(TouchInfo touch)
        {
            if (CurrentObject is { } current) onRaycastDragBegan.Trigger(current, touch);
        }

        private void Release(GameObject released)
        {
            onRaycastReleased.Trigger(released);
            foreach (var target in Targets(released)) Call(() => target.OnReleased());
        }

        /// <summary>The set camera, or the scene's main camera when none is set or the set one went with its scene.</summary>
        private Camera? RayCamera()
        {
            if (!camera.Exists()) SetCamera(Camera.Main);
            return camera.Exists() ? camera : null;
        }

        private static IRaycastTarget[] Targets(GameObject go) => go.Exists() ? go.GetComponents<IRaycastTarget>() : Array.Empty<IRaycastTarget>();

        // A failing target is logged; the other targets and the rest of the gesture still run.
        private static void Call(Action action)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
