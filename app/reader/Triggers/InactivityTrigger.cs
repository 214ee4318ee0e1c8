using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Fires once when its element has been on screen for its time without a finger or the mouse down; activating it arms it again.</summary>
    public class InactivityTrigger : Trigger
    {
        public UIElement? parentUIElement;
        public float time;
        public bool fired;

        public override void ActiveStateUpdate() => fired = false;

        protected override void Update()
        {
            parentUIElement ??= GameObject.GetComponent<UIElement>();
            var idle = isActive && parentUIElement is { VisibleInHierarchy: true } && Input.TouchCount == 0 && !Input.GetMouseButton(0);
            time = idle ? time + Time.DeltaTime : 0f;
            if (!fired && time > inactivityTimeout)
            {
                Fire();
                fired = true;
            }
        }
    }
}
