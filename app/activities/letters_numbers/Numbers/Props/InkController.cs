using Wumblet.Engine;

namespace Velk.RUR123
{
    /// <summary>One ink splat: it pops in with one of five splat animations and fades out a second after it came.</summary>
    public sealed class InkController : Behaviour
    {
        public float InkScale = 0.5f;
        public float fadeDelay = 1f;
        public int direction = 1;
        public float timeCreated;
        public Camera? camera;
        public Animator? inkAnimator;
        public string[] animatorChoices = { "InkSplat1", "InkSplat2", "InkSplat3", "InkSplat4", "InkSplat5" };
        private bool made;

        protected override void OnEnable()
        {
            if (made) return;
            made = true;
            Transform.LocalScale *= InkScale;
            camera = Camera.Main;
            inkAnimator = GetComponent<Animator>();
            inkAnimator?.SetTrigger(animatorChoices[Rng.Range(0, animatorChoices.Length)]);
            timeCreated = Time.GameTime;
        }

        protected override void Update()
        {
            if (Time.GameTime - timeCreated >= fadeDelay) inkAnimator?.SetTrigger("ToExit");
        }

        /// <summary>Called by the exit animation at its end.</summary>
        public void Destroy() => Destroy(GameObject);
    }
}
