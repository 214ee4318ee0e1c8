using Tallowick.Events;
using Wumblet.Engine;

namespace Tallowick.Inputs
{
    /// <summary>
    /// Components that take raycast gestures on their own object. The service calls <see cref="OnPressed"/> and then
    /// <see cref="OnDrag"/> (with the live touch) when a press hits the object, <see cref="OnReleased"/> at the release
    /// and <see cref="OnTapped"/> after a tap; the component raises its own events for its listeners.
    /// </summary>
    public interface IRaycastTarget
    {
        IEventRegister<GameObject> Pressed { get; }
        IEventRegister<GameObject> Released { get; }
        IEventRegister<GameObject> Tapped { get; }
        IEventRegister<TouchInfo> Drag { get; }

        void OnPressed();
        void OnReleased();
        void OnTapped();
        void OnDrag(TouchInfo touchInfo);
    }
}
