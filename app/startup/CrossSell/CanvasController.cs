using Tallowick.Core;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace TWBookshelf
{
    /// <summary>
    /// Sizes the shelf's canvas by the screen's physical size: reference 1024 × 1024 above 10.5 inches, 1024 × 768
    /// above 7 inches (or when the size is unknown), 1024 × 500 otherwise, matched on the height.
    /// </summary>
    public sealed class CanvasController : Behaviour
    {
        public CanvasScaler? canvasScaler;
        public Canvas? canvas;

        private static float screenSizeInInches { get => _screenSizeInInchesSlot.Value; set => _screenSizeInInchesSlot.Value = value; }
        private static readonly AppSlot<float> _screenSizeInInchesSlot = new(default(float)!);
        private static bool kept { get => _keptSlot.Value; set => _keptSlot.Value = value; }
        private static readonly AppSlot<bool> _keptSlot = new(default(bool)!);

        /// <summary>The canvas size in reference units (default 1024 × 768).</summary>
        public static Vector2 CanvasSize { get => CanvasSizeSlot.Value; private set => CanvasSizeSlot.Value = value; }
        private static readonly AppSlot<Vector2> CanvasSizeSlot = AppSlot<Vector2>.Made(() => new Vector2(1024, 768));

        /// <summary>The screen diagonal in inches (0 until measured; −1 when the screen reports no density).</summary>
        public static float ScreenSizeInInches => screenSizeInInches;

        protected override void Awake()
        {
            base.Awake();
            canvasScaler ??= GetComponent<CanvasScaler>();
            canvas ??= GetComponent<Canvas>();
            if (!kept)
            {
                // Measured once and kept; a screen that reports no density gives −1, measured again next time.
                float dpi = Screen.Dpi;
                float diagonal = MathF.Sqrt((float)Screen.Width * Screen.Width + (float)Screen.Height * Screen.Height);
                screenSizeInInches = dpi > 0 ? diagonal / dpi : -1f;
                kept = dpi > 0;
            }
            Apply(screenSizeInInches);
        }

        private void Apply(float inches)
        {
            var reference = ReferenceResolutionFor(inches);
            CanvasSize = new Vector2(Screen.Width / (float)Math.Max(1, Screen.Height) * reference.Y, reference.Y);
            if (canvasScaler is null) return;
            canvasScaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            canvasScaler.ReferenceResolution = reference;
            canvasScaler.MatchWidthOrHeight = 1f;
        }

        public static Vector2 ReferenceResolutionFor(float inches) =>
            inches > 10.5f ? new Vector2(1024, 1024) : inches > 7f || inches <= 0 ? new Vector2(1024, 768) : new Vector2(1024, 500);
    }
}
