using Tallowick.Events;
using Wumblet.Engine;
using Tallowick.Inputs;

namespace Wumblet.App.Core
{
    /// <summary>
    /// A ready-made raycast target: a component that raises its own events when the raycast service presses,
    /// releases, taps or hands the touch to its object. Scene code listens to it instead of to the service.
    /// </summary>
    public class RaycastTarget : Behaviour, IRaycastTarget
    {
        private readonly EventSlot<GameObject> pressed = new();
        private readonly EventSlot<GameObject> released = new();
        private readonly EventSlot<GameObject> tapped = new();
        private readonly EventSlot<TouchInfo> drag = new();

        public IEventRegister<GameObject> Pressed => pressed;
        public IEventRegister<GameObject> Released => released;
        public IEventRegister<GameObject> Tapped => tapped;
        public IEventRegister<TouchInfo> Drag => drag;

        /// <summary>The touch handed over at the latest press (live until the finger lifts).</summary>
        public TouchInfo? CurrentTouch { get; private set; }

        public virtual void OnPressed() => pressed.Trigger(GameObject);
        public virtual void OnReleased() => released.Trigger(GameObject);
        public virtual void OnTapped() => tapped.Trigger(GameObject);

        public virtual void OnDrag(TouchInfo touchInfo)
        {
            CurrentTouch = touchInfo;
            drag.Trigger(touchInfo);
        }
    }
}
