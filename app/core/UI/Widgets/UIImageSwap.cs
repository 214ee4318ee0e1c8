using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Core.UI
{
    /// <summary>
    /// An image that cycles through pictures: in order (or at random, never the same twice in a row), each shown for
    /// <see cref="minTime"/> seconds (or a random time between <see cref="minTime"/> and <see cref="maxTime"/>). The
    /// first change happens when the component starts, so the second picture shows first.
    /// </summary>
    public class UIImageSwap : Behaviour
    {
        public Image? image;
        public bool randomizeTime;
        public float minTime = 1f;
        public float maxTime;
        public Sprite?[] sprites = Array.Empty<Sprite?>();
        public bool randomizeSprites;
        public int currSprite;

        /// <summary>Seconds since the last change.</summary>
        [NonSerialized] public float time;
        /// <summary>Seconds the current picture stays.</summary>
        [NonSerialized] public float timeLimit;

        protected override void Start()
        {
            image = GetComponent<Image>();
            SwapImage();
        }

        protected override void Update()
        {
            time += Time.DeltaTime;
            if (time >= timeLimit) SwapImage();
        }

        /// <summary>Shows the next picture and starts its time.</summary>
        public void SwapImage()
        {
            int count = sprites.Length;
            if (count > 0)
            {
                currSprite = NextIndex(currSprite, count, randomizeSprites);
                if (image.Exists()) image!.Sprite = sprites[currSprite];
            }
            ResetTime();
        }

        /// <summary>Starts the current picture's time: <see cref="minTime"/>, or a random time up to <see cref="maxTime"/>.</summary>
        public void ResetTime()
        {
            time = 0f;
            timeLimit = randomizeTime ? Rng.Range(minTime, maxTime) : minTime;
        }

        /// <summary>The index after <paramref name="current"/>: the following one, or a random other one.</summary>
        public static int NextIndex(int current, int count, bool random)
        {
            if (count <= 0) return 0;
            if (!random) return ((current + 1) % count + count) % count;
            int next = Rng.Range(0, count);
            return next == current ? (next + 1) % count : next;
        }
    }
}
