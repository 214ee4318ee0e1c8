/*
 * Gives a dot its touch feedback and one-time disappearance. Start stores the resting scale that
 * the later scales are computed from, OnPressed enlarges the dot, and OnReleased restores it,
 * stops further touches and hands over to a coroutine that ends by deactivating the object.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.RUR123.NumberQuantity
{
    /// <summary>A dot of the number quantity grid: grows a little under the finger, and on release shrinks away.</summary>
    public sealed class ActivityDot : ActivityRaycastTarget
    {
        public const float ShrinkSeconds = 0.1f;

        public Vector3 m_InitialScale = Vector3.One;
        public int Index;
        public bool Clicked;

        protected override void Start() => m_InitialScale = Transform.LocalScale;

        public override void OnPressed()
        {
            base.OnPressed();
            Transform.LocalScale = 1.1f * m_InitialScale;
        }

        public override void OnReleased()
        {
            base.OnReleased();
            Transform.LocalScale = m_InitialScale;
            DisableInteraction();
            // The coroutine is started only on an active object, so a dot hidden during the touch
            // just keeps its resting scale.
            if (GameObject.ActiveInHierarchy) StartCoroutine(ShrinkAway());
        }

        private IEnumerator ShrinkAway()
        {
            for (float time = 0; time < ShrinkSeconds; time += Time.DeltaTime)
            {
                // Quadratic easing starts slowly: halfway, at 0.05 s, e is 0.25 and the scale is
                // 0.825 of the initial one.
                float e = Math.Clamp(EasingEquations.QuadIn(time, 0, 1, ShrinkSeconds), 0, 1);
                Transform.LocalScale = Vector3.Lerp(m_InitialScale, 0.3f * m_InitialScale, e);
                yield return WaitForEndOfFrame.Instance;
            }
            GameObject.SetActive(false);
        }
    }
}
