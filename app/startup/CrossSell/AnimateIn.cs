using System.Numerics;
using Wumblet.Engine;

namespace TWBookshelf
{
    /// <summary>A pop-in: the object grows from 0.67 of its size to full size over 0.3 s with an overshoot of 1.7 (unscaled time).</summary>
    public sealed class AnimateIn : Behaviour
    {
        public float startScale = 0.67f;
        public float duration = 0.3f;
        public float overshoot = 1.7f;

        private Vector3 targetScale = Vector3.One;
        private float elapsed = -1f;

        protected override void OnEnable()
        {
            // Enabled again during a pop-in, the scale is part-way: grow to the size the first pop-in aimed at.
            if (elapsed < 0) targetScale = Transform.LocalScale == Vector3.Zero ? Vector3.One : Transform.LocalScale;
            Transform.LocalScale = targetScale * startScale;
            elapsed = 0;
        }

        protected override void Update()
        {
            if (elapsed < 0) return;
            elapsed += Time.UnscaledDeltaTime;
            float u = duration <= 0 ? 1 : Math.Clamp(elapsed / duration, 0, 1);
            float t = u - 1;
            float e = 1 + (overshoot + 1) * t * t * t + overshoot * t * t;
            Transform.LocalScale = targetScale * (startScale + (1 - startScale) * e);
            if (u >= 1)
            {
                Transform.LocalScale = targetScale;
                elapsed = -1;
            }
        }
    }
}
