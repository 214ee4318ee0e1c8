namespace Tallowick.Inputs
{
    /// <summary>Thresholds of the gesture rules.</summary>
    public interface IInputGestureSettings
    {
        /// <summary>A tap must be shorter than this (seconds).</summary>
        float TapTimeThreshold { get; }
        /// <summary>A long press fires once a touch has lasted this long (seconds).</summary>
        float HoldTimeThreshold { get; }
        /// <summary>Offered to consumers; no gesture rule reads it (seconds).</summary>
        float LongHoldTimeThreshold { get; }
        /// <summary>Distance in pixels that separates a tap or long press from a drag, and that starts a pinch.</summary>
        float DragBeginThreshold { get; }
        float ScreenHeight { get; }
        float ScreenWidth { get; }
        /// <summary>Real seconds since start-up, the clock of the touch records.</summary>
        float CurrentTime { get; }
    }
}
