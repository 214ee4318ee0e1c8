/*
 * Raises a canvas group's opacity linearly with a coroutine started at each enable, and ends by
 * writing exactly 1.
 */
using System.Collections;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>Fades a canvas group in from transparent when enabled (real time).</summary>
    public sealed class CanvasGroupFadeIn : Behaviour
    {
        public CanvasGroup? canvasGroup;
        public float duration = 0.5f;

        protected override void OnEnable()
        {
            canvasGroup ??= GetComponent<CanvasGroup>();
            StartCoroutine(Fade());
        }

        private IEnumerator Fade()
        {
            float start = Time.UnscaledTime;
            while (canvasGroup is not null)
            {
                float e = Time.UnscaledTime - start;
                // Leaving before the division means a zero duration never divides by zero; the
                // group simply becomes opaque at once.
                if (e >= duration) break;
                canvasGroup.Alpha = e / duration;
                yield return null;
            }
            if (canvasGroup is not null) canvasGroup.Alpha = 1;
        }
    }
}
