using Tallowick.Events;
using Tallowick.Inputs;
using Wumblet.Engine;

namespace Velk.RUR123
{
    /// <summary>
    /// Base of the touchable objects of the letters and numbers scenes: turns the raycast service's calls into four
    /// events with the object (or the live touch) and lets a controller switch the object's touchability.
    /// </summary>
    public class ActivityRaycastTarget : Behaviour, IRaycastTarget
    {
        protected EventSlot<GameObject>? onPressed = new();
        protected EventSlot<GameObject>? onReleased = new();
        protected EventSlot<GameObject>? onTapped = new();
        protected EventSlot<TouchInfo>? onDrag = new();
        public Collider? colliderReference;

        public IEventRegister<GameObject> Pressed => onPressed ??= new();
        public IEventRegister<GameObject> Released => onReleased ??= new();
        public IEventRegister<GameObject> Tapped => onTapped ??= new();
        public IEventRegister<TouchInfo> Drag => onDrag ??= new();

        protected override void Awake() => colliderReference ??= GetComponent<Collider>();

        protected override void OnDestroy()
        {
            onPressed = null;
            onReleased = null;
            onTapped = null;
            onDrag = null;
        }

        public virtual void OnPressed() => onPressed?.Trigger(GameObject);

        public virtual void OnReleased() => onReleased?.Trigger(GameObject);

        public virtual void OnTapped() => onTapped?.Trigger(GameObject);

        public void OnDrag(TouchInfo touchInfo) => onDrag?.Trigger(touchInfo);

        public void DisableInteraction()
        {
            if (colliderReference is not null) colliderReference.Enabled = false;
        }

        public void EnableInteraction()
        {
            if (colliderReference is not null) colliderReference.Enabled = true;
        }
    }
}
