/*
 * Keeps a stack of images of which one is opaque at rest, and blends to the next in Update. Scene
 * time decides when a blend starts; shouldBeTransitioning then keeps it going each frame until the
 * next image is nearly opaque and becomes the current one.
 */
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.CrossSell
{
    /// <summary>
    /// Cross-fades the app-shelf button between its pictures: every <see cref="transitionFrequencyInSeconds"/> seconds
    /// of the scene the current picture fades out as the next fades in.
    /// </summary>
    public sealed class CrossSellButtonTransition : Behaviour
    {
        public Image[] buttonImages = Array.Empty<Image>();
        public float transitionFrequencyInSeconds = 5f;
        public bool shouldBeTransitioning;
        public int currentImageIndex;

        protected override void Start()
        {
            foreach (var image in buttonImages) image.Color = Color.White.WithAlpha(0);
            if (buttonImages.Length > 0) buttonImages[0].Color = Color.White;
            currentImageIndex = 0;
        }

        protected override void Update()
        {
            // With a single picture, next would be the current one, and it would be faded both
            // ways at once.
            if (buttonImages.Length < 2) return;
            float t = Time.TimeSinceLevelLoad;
            if (!shouldBeTransitioning)
            {
                // The first test stops the small remainder right after scene load from starting a
                // blend. At 5 s the window is t = 5.0 to 5.1; the blend outlasts it, so one window
                // starts one blend.
                if (t >= transitionFrequencyInSeconds && t % transitionFrequencyInSeconds < 0.1f) shouldBeTransitioning = true;
                else return;
            }
            var current = buttonImages[currentImageIndex];
            int nextIndex = (currentImageIndex + 1) % buttonImages.Length;
            var next = buttonImages[nextIndex];
            // Each frame covers a share of the remaining distance, so the blend slows as it nears
            // its end and passes 0.99 after roughly 0.66 s.
            float k = 7 * Time.SmoothDeltaTime;
            current.Color = Color.White.WithAlpha(Mathx.Lerp(current.Color.A, 0, k));
            next.Color = Color.White.WithAlpha(Mathx.Lerp(next.Color.A, 1, k));
            if (next.Color.A > 0.99f)
            {
                currentImageIndex = nextIndex;
                shouldBeTransitioning = false;
            }
        }
    }
}
