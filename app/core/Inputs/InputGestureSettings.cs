using Wumblet.Engine;

namespace Tallowick.Inputs
{
    /// <summary>The fixed gesture thresholds; the screen-relative ones are read anew at every use.</summary>
    public sealed class InputGestureSettings : IInputGestureSettings
    {
        public float TapTimeThreshold => 0.25f;
        public float HoldTimeThreshold => 1.0f;
        public float LongHoldTimeThreshold => 2.0f;
        public float DragBeginThreshold => Math.Min(Screen.Width, Screen.Height) * 0.05f;
        public float ScreenHeight => Screen.Height;
        public float ScreenWidth => Screen.Width;
        public float CurrentTime => Time.RealtimeSinceStartup;
    }
}
