/*
 * Runs two timers from one Update: the first counts up to the next picture change, the second
 * lowers the opacity of the copy lying over the new picture. StartTransition links them by
 * swapping the sprites and raising isTransitioning. Without a child image or any sprites the timer
 * still runs but no change happens.
 */
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>
    /// An image slideshow: every <see cref="timeToCycle"/> seconds the next picture comes in under a copy of the old one,
    /// which fades away over <see cref="timeToTransition"/>. Needs a child image for the fading copy.
    /// </summary>
    public sealed class CarouselView : Behaviour
    {
        /// <summary>
        /// Opacity at which the fade counts as finished; with a 0.5 s transition that is reached
        /// after about 0.475 s.
        /// </summary>
        public const float COLOR_ALPHA_THRESHOLD = 0.05f;

        public Sprite[] carouselSprites = Array.Empty<Sprite>();
        public float timeToCycle = 5f;
        public float timeToTransition = 0.5f;
        public Image? displayImg;
        public Image? transitionImg;
        public float elapsedTime;
        public bool isTransitioning;
        public int currentDisplayIndex;

        protected override void Awake()
        {
            displayImg = GetComponent<Image>();
            transitionImg = null;
            foreach (var child in Transform.Children)
                if (child.GameObject.GetComponent<Image>() is { } image) { transitionImg = image; break; }
            if (transitionImg is null)
            {
                Log.Error("Transition iamge not found, make sure this object has a child with an Image component");
                return;
            }
            transitionImg.Color = transitionImg.Color.WithAlpha(0);
        }

        protected override void Update()
        {
            elapsedTime += Time.DeltaTime;
            if (elapsedTime >= timeToCycle)
            {
                StartTransition();
                // Restarts from zero, so the time by which the frame overshot the cycle is not
                // carried over.
                elapsedTime = 0;
            }
            if (!isTransitioning || transitionImg is null) return;
            float a = transitionImg.Color.A - Time.DeltaTime / timeToTransition;
            if (a <= COLOR_ALPHA_THRESHOLD)
            {
                a = 0;
                isTransitioning = false;
            }
            transitionImg.Color = transitionImg.Color.WithAlpha(a);
        }

        private void StartTransition()
        {
            if (carouselSprites.Length == 0 || displayImg is null || transitionImg is null) return;
            // Advances before showing, so the first change brings in element 1; with three sprites
            // the order is 1, 2, 0.
            currentDisplayIndex = (currentDisplayIndex + 1) % carouselSprites.Length;
            // The old picture must be copied before displayImg receives the new one, or both
            // images would show the same sprite.
            transitionImg.Sprite = displayImg.Sprite;
            transitionImg.Color = Color.White;
            displayImg.Sprite = carouselSprites[currentDisplayIndex];
            isTransitioning = true;
        }
    }
}
