using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.RUR123.Tracing
{
    /// <summary>
    /// The drag handle and the hint handle of a glyph: it grows in with a small overshoot when shown, then pulses;
    /// a press on the drag handle hides it (the controller then hides the hint handle too).
    /// </summary>
    public sealed class DragHolderController : ActivityRaycastTarget
    {
        public const float Overshoot = 1.7f;

        public Vector3 m_TargetScale = Vector3.One;
        public float m_ScaleMultiplier = 1f;
        public float m_TimeMark;
        private Coroutine? animation;
        public int m_AnimateScaleMultiplierID;
        public bool m_DoSine;

        protected override void OnEnable()
        {
            Transform.LocalScale = Vector3.Zero;
            m_ScaleMultiplier = 0f;
            animation = StartCoroutine(AnimateScaleMultiplier(0f, 1f, 0.5f));
        }

        protected override void Update()
        {
            var scale = m_TargetScale * m_ScaleMultiplier;
            if (m_DoSine) scale *= 1f - 0.08f * MathF.Sin(6f * (Time.GameTime - m_TimeMark));
            Transform.LocalScale = scale;
        }

        public override void OnPressed()
        {
            base.OnPressed();
            GameObject.SetActive(false);
        }

        /// <summary>Shrinks the handle from full size to nothing over <paramref name="duration"/>.</summary>
        public void Disappear(float duration)
        {
            if (animation is not null) StopCoroutine(animation);
            animation = StartCoroutine(AnimateScaleMultiplier(1f, 0f, duration));
        }

        public IEnumerator AnimateScaleMultiplier(float from, float to, float duration)
        {
            int id = ++m_AnimateScaleMultiplierID;
            m_DoSine = false;
            for (float t = 0f; t < duration; t += Time.DeltaTime)
            {
                float u = t / duration - 1f;
                m_ScaleMultiplier = from + (to - from) * (u * u * ((Overshoot + 1f) * u + Overshoot) + 1f);
                yield return null;
            }
            if (id != m_AnimateScaleMultiplierID) yield break;
            m_DoSine = true;
            m_ScaleMultiplier = to;
            m_TimeMark = Time.GameTime;
        }
    }
}
