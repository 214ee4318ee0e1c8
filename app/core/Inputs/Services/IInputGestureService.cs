using Tallowick.Events;

namespace Tallowick.Inputs
{
    /// <summary>The app's shared source of touch gestures, evaluated once per frame after the touch records.</summary>
    public interface IInputGestureService : Tallowick.IUpdatable
    {
        void UpdateGestures();
        IEventRegister<TouchInfo> Pressed { get; }
        IEventRegister<TouchInfo> Released { get; }
        IEventRegister<TouchInfo> Tapped { get; }
        IEventRegister<TouchInfo> LongPressed { get; }
        IEventRegister<TouchInfo> DragBegan { get; }
        IEventRegister<TouchInfo[]> PinchBegan { get; }
        IEventRegister OnPinchEnded { get; }
        /// <summary>1 + (current - initial finger distance) / screen height; keeps its last value after the pinch.</summary>
        float GetPinchValue();
        TouchInfo GetTouch(int uniqueIndex);
        IInputService GetInputService();
    }
}
