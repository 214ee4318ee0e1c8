using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.Core.UI
{
    /// <summary>
    /// A pop-in for user-interface panels, played each time the component is enabled: the panel's uniform scale runs
    /// from <see cref="animateFrom"/> past its full size (an overshoot of <see cref="overshoot"/>) and settles at full
    /// size after <see cref="duration"/> seconds of real time. With a <see cref="localScaleAffector"/> (a parent whose
    /// scale also applies) both ends are divided by the affector's x-scale. Enabling it again starts a new run and
    /// stops the older one where it is.
    /// </summary>
    public class AnimateIn : Behaviour
    {
        public float animateFrom = 0.67f;
        /// <summary>Seconds of real time (the game's time scale does not slow it).</summary>
        public float duration = 0.3f;
        public float overshoot = 1.7f;
        public Transform? localScaleAffector;

        /// <summary>Run counter; only the run holding the latest number animates.</summary>
        [NonSerialized] public int animateInID;

        protected override void OnEnable()
        {
            base.OnEnable();
            StartCoroutine(Animate(++animateInID));
        }

        /// <summary>The eased progress at <paramref name="t"/> (0..1 of the run): back-out, 0 at the start, 1 at the end, above 1 between.</summary>
        public static float BackOut(float t, float overshoot)
        {
            float s = t - 1f;
            return s * s * ((overshoot + 1f) * s + overshoot) + 1f;
        }

        private IEnumerator Animate(int id)
        {
            float affector = localScaleAffector.Exists() ? localScaleAffector!.LocalScale.X : 1f;
            // A zero-scaled affector would make the ends infinite: treat it as no affector.
            if (affector == 0f || float.IsNaN(affector)) affector = 1f;
            float target = 1f / affector;
            float start = animateFrom / affector;
            double began = Time.RealtimeSinceStartupAsDouble;
            while (true)
            {
                if (id != animateInID) yield break;
                float elapsed = (float)(Time.RealtimeSinceStartupAsDouble - began);
                if (elapsed >= duration) break;
                float k = BackOut(elapsed / duration, overshoot);
                SetScale(start + (target - start) * k);
                yield return null;
            }
            if (id == animateInID) SetScale(target);
        }

        private void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, s);
    }
}
