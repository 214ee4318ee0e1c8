/*
 * Drives a slide with a coroutine started at every enable, writing the anchored position once a
 * frame. Time is unscaled, so the slide also runs while game time is slowed or stopped, and the
 * closing write lands exactly on the target.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>Slides a rectangle from one anchored position to another when enabled (quadratic ease-out, real time).</summary>
    public sealed class AnimateRectPos : Behaviour
    {
        public RectTransform? targetRect;
        public Vector2 fromPos;
        public Vector2 toPos;
        public float duration = 0.3f;

        protected override void OnEnable()
        {
            targetRect ??= GetComponent<RectTransform>();
            StartCoroutine(Slide());
        }

        /// <summary>The eased position after <paramref name="elapsed"/> of <paramref name="d"/> seconds.</summary>
        public static Vector2 PositionAt(Vector2 from, Vector2 to, float elapsed, float d)
        {
            // Returning early for a zero or negative duration keeps the division below defined.
            if (d <= 0 || elapsed >= d) return to;
            float k = elapsed / d;
            // Same as from + (to - from) * k * (2 - k). Going from 0 to 100, k = 0.5 gives 0 - 100
            // * 0.5 * -1.5 = 75.
            return from - (to - from) * k * (k - 2);
        }

        private IEnumerator Slide()
        {
            float start = Time.UnscaledTime;
            while (true)
            {
                float e = Time.UnscaledTime - start;
                if (targetRect is null) yield break;
                if (e >= duration) break;
                targetRect.AnchoredPosition = PositionAt(fromPos, toPos, e, duration);
                yield return null;
            }
            targetRect.AnchoredPosition = toPos;
        }
    }
}
