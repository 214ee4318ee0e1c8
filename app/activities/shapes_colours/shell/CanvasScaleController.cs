using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// Picks the UI canvas's reference height from the screen: a tablet's 768 without a usable density or on a screen
    /// that is a whole multiple of it, 1024 on a multiple of that, otherwise by the diagonal in inches (above 7 a tablet).
    /// </summary>
    public sealed class CanvasScaleController : Behaviour
    {
        private sealed class Statics
        {
            public float canvasScale = 1f;
            public Vector2 canvasSize;
        }

        public int phoneScreenRefRes = 500;
        public int tabletScreenRefRes = 768;
        public int bigScreenRefRes = 1024;
        public CanvasScaler? canvasScaler;

        private static Statics S => AppRuntimeContext.Current.GetOrAdd(() => new Statics());

        public static float canvasScale { get => S.canvasScale; set => S.canvasScale = value; }
        public static Vector2 canvasSize { get => S.canvasSize; set => S.canvasSize = value; }

        public static CanvasScaleController? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<CanvasScaleController>();
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static CanvasScaleController? In(Wumblet.App.Core.AppRuntimeContext context) => context.GetInstance<CanvasScaleController>();

        protected override void Awake()
        {
            this.App().SetInstance(this);
            int height = ReferenceHeight(Screen.Width, Screen.Height, Screen.Dpi);
            if (canvasScaler is not null) canvasScaler.ReferenceResolution = new Vector2(canvasScaler.ReferenceResolution.X, height);
            canvasScale = Screen.Height > 0 ? (float)height / Screen.Height : 1f;
            canvasSize = new Vector2(canvasScale * Screen.Width, height);
        }

        /// <summary>The reference height for a screen of that size and density.</summary>
        public int ReferenceHeight(int width, int height, float dpi)
        {
            if (dpi < 2f) return tabletScreenRefRes;
            if (height > 0 && height % tabletScreenRefRes == 0) return tabletScreenRefRes;
            if (height > 0 && height % bigScreenRefRes == 0) return bigScreenRefRes;
            // The diagonal in tenths of an inch, rounded half to even.
            double tenths = Math.Round(Math.Sqrt((double)width * width + (double)height * height) * 10.0 / dpi, MidpointRounding.ToEven) / 10.0;
            return tenths > 7.0 ? tabletScreenRefRes : phoneScreenRefRes;
        }
    }
}
