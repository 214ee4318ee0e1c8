/*
 * Turns the per-finger touch records into gesture events by polling them once per frame.
 * UpdateGestures takes one snapshot of the active touches, acts on each touch's phase, then hands
 * the same snapshot to the pinch check. It must run once after each update of the input service: a
 * phase lasts until that service's next update, so a second run would raise Pressed or Released
 * again and a skipped run would miss them. The state kept between frames is the pinch flag with
 * its two distances, and the list of touches already reported as long presses.
 */
using System.Globalization;
using System.Numerics;
using Tallowick.Events;
using Wumblet.Engine;

namespace Tallowick.Inputs.Services
{
    /// <summary>
    /// Recognises presses, releases, taps, long presses, drag beginnings and two-finger pinches.
    /// Within a frame the events come touch after touch (Pressed; or LongPressed then DragBegan; or Released then Tapped),
    /// and the pinch events last.
    /// </summary>
    public sealed class InputGestureService : IInputGestureService
    {
        private readonly IInputService inputService;
        private readonly IInputGestureSettings inputGestureSettings;
        /// <summary>
        /// True from the frame a pinch is recognised until a frame whose active touch count is not
        /// two.
        /// </summary>
        private bool pinching;
        private float pinchZero;
        private float pinchDistance;
        private readonly EventSlot<TouchInfo[]> onPinchBegan = new();
        private readonly EventSlot onPinchEnded = new();
        private readonly EventSlot<TouchInfo> onPressed = new();
        private readonly EventSlot<TouchInfo> onReleased = new();
        private readonly EventSlot<TouchInfo> onTapped = new();
        private readonly EventSlot<TouchInfo> onLongPressed = new();
        private readonly EventSlot<TouchInfo> onDragBegan = new();
        /// <summary>
        /// Touches whose long press was already raised, matched by reference because TouchInfo
        /// defines no equality of its own.
        /// </summary>
        private readonly List<TouchInfo> longPresses = new();

        public InputGestureService(IInputService inputService, IInputGestureSettings gestureSettings)
        {
            this.inputService = inputService;
            inputGestureSettings = gestureSettings;
        }

        /// <summary>When true every gesture is also written to the log (diagnostics and headless runs).</summary>
        public bool TraceGestures { get; set; }

        public IEventRegister<TouchInfo> Pressed => onPressed;
        public IEventRegister<TouchInfo> Released => onReleased;
        public IEventRegister<TouchInfo> Tapped => onTapped;
        public IEventRegister<TouchInfo> LongPressed => onLongPressed;
        public IEventRegister<TouchInfo> DragBegan => onDragBegan;
        public IEventRegister<TouchInfo[]> PinchBegan => onPinchBegan;
        public IEventRegister OnPinchEnded => onPinchEnded;

        /// <summary>
        /// With a starting distance of 200, a current distance of 300 and a screen height of 1000
        /// this gives 1.1.
        /// </summary>
        public float GetPinchValue() => 1f + (pinchDistance - pinchZero) / inputGestureSettings.ScreenHeight;

        public TouchInfo GetTouch(int uniqueIndex) => inputService.GetTouch(uniqueIndex);

        public IInputService GetInputService() => inputService;

        public void Update() => UpdateGestures();

        public void UpdateGestures()
        {
            var touches = inputService.ActiveTouches;
            for (int i = 0; i < touches.Length; i++)
            {
                var touch = touches[i];
                switch (touch.phase)
                {
                    case TouchPhase.Began:
                        Raise(onPressed, "Pressed", touch);
                        break;
                    case TouchPhase.Stationary:
                    case TouchPhase.Moved:
                        UpdateHeldTouch(touch);
                        break;
                    case TouchPhase.Released:
                        Raise(onReleased, "Released", touch);
                        // totalDistance is the length of the path, so a finger that wanders off
                        // and comes back to its start can still fail the tap. The step to the lift
                        // position is not counted, as the input service puts that only in
                        // endPosition and the path.
                        if (touch.endTime - touch.startTime < inputGestureSettings.TapTimeThreshold
                            && touch.totalDistance <= inputGestureSettings.DragBeginThreshold)
                            Raise(onTapped, "Tapped", touch);
                        // The same record serves the finger's next touch, which could not raise a
                        // long press if it stayed listed.
                        longPresses.Remove(touch);
                        break;
                }
            }
            UpdatePinch(touches);
        }

        private void UpdateHeldTouch(TouchInfo touch)
        {
            float threshold = inputGestureSettings.DragBeginThreshold;
            // Measures the straight line from the start, unlike the drag test below, so a finger
            // that came back can still long-press. CurrentTime has to run on the same clock as
            // startTime.
            if (inputGestureSettings.CurrentTime - touch.startTime >= inputGestureSettings.HoldTimeThreshold
                && !longPresses.Contains(touch)
                && Vector2.Distance(touch.startPosition, touch.currentPosition) < threshold)
            {
                longPresses.Add(touch);
                Raise(onLongPressed, "LongPressed", touch);
            }

            if (touch.phase != TouchPhase.Moved || touch.totalDistance <= threshold) return;

            var previous = touch.currentPosition - touch.deltaPosition;
            // A path of one point holds just the start position, so no drag has begun yet; the
            // point added here keeps DragBegan from being raised again for this touch.
            if (touch.pathPositions.Count == 1)
            {
                Raise(onDragBegan, "DragBegan", touch);
                touch.pathPositions.Add(previous);
                return;
            }

            // Keep a path point only while the drag keeps its direction (less than 90 degrees of turn).
            var toCurrent = touch.currentPosition - touch.pathPositions[^1];
            // Normalising a zero vector gives NaN, which is never above 0, so zero lengths are
            // tested first and keep the point. With the last point at (0, 0), the finger now at
            // (10, 0) and a delta of (-5, 0), the dot product is -1 and nothing is added.
            var delta = touch.deltaPosition;
            if (toCurrent.LengthSquared() == 0f || delta.LengthSquared() == 0f
                || Vector2.Dot(Vector2.Normalize(toCurrent), Vector2.Normalize(delta)) > 0f)
                touch.pathPositions.Add(previous);
        }

        private void UpdatePinch(TouchInfo[] touches)
        {
            // A finger lifted in this frame still counts as active, so PinchEnded follows its
            // Released event one frame later. A third finger ends the pinch too.
            if (touches.Length == 2)
            {
                var a = touches[0];
                var b = touches[1];
                if (pinching)
                {
                    pinchDistance = Vector2.Distance(a.currentPosition, b.currentPosition);
                    return;
                }
                float threshold = inputGestureSettings.DragBeginThreshold;
                bool begins = MovedBeyond(a, threshold) || MovedBeyond(b, threshold);
                if (!begins) return;
                pinching = true;
                if (TraceGestures) Log.Info($"InputGestureService - PinchBegan fingers {a.index} and {b.index}");
                onPinchBegan.Trigger(touches);
                // Equal distances make the pinch value start at 1; later frames only update
                // pinchDistance, so listeners poll GetPinchValue for progress.
                pinchZero = pinchDistance = Vector2.Distance(a.currentPosition, b.currentPosition);
            }
            else if (pinching)
            {
                pinching = false;
                if (TraceGestures) Log.Info("InputGestureService - PinchEnded");
                onPinchEnded.Trigger();
            }
        }

        private static bool MovedBeyond(TouchInfo t, float threshold) =>
            t.phase == TouchPhase.Moved && Vector2.Distance(t.startPosition, t.currentPosition) > threshold;

        private void Raise(EventSlot<TouchInfo> slot, string name, TouchInfo touch)
        {
            if (TraceGestures)
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"InputGestureService - {name} finger {touch.index} at ({touch.currentPosition.X:0.#}, {touch.currentPosition.Y:0.#})"));
            slot.Trigger(touch);
        }
    }
}
