using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk
{
    /// <summary>
    /// A "try again" wobble: for <see cref="duration"/> seconds the thing turns in short random jerks around its x and z
    /// axes (up to <see cref="shakeAmount"/> degrees), then settles back where it started and the callback runs.
    /// </summary>
    public sealed class WiggleBehavior : Behaviour
    {
        public float shakeAmount = 3f;
        public float duration = 0.9f;
        public Quaternion initialRotation;
        private Coroutine? wiggle;

        public bool IsWiggling => wiggle is not null;

        protected override void Awake() => initialRotation = Transform.LocalRotation;

        public void Wiggle(Action? callback)
        {
            if (wiggle is not null) StopCoroutine(wiggle);
            wiggle = StartCoroutine(Run(callback));
        }

        /// <summary>Stops the wobble and leaves the rotation where it is.</summary>
        public void StopWiggle()
        {
            if (wiggle is null) return;
            StopCoroutine(wiggle);
            wiggle = null;
        }

        protected override void OnDisable() => wiggle = null;

        private IEnumerator Run(Action? callback)
        {
            float start = Time.GameTime;
            var e = Transform.LocalEulerAngles;
            while (Time.GameTime - start < duration)
            {
                var c = Rng.InsideUnitCircle;
                float d = Rng.Range(0.05f, 0.1f);
                var from = Transform.Rotation;
                var to = Quat.Euler(e.X + c.X * shakeAmount, e.Y, e.Z + c.Y * shakeAmount);
                float t = 0;
                while (t < d)
                {
                    t += Time.DeltaTime;
                    Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(from, to, Math.Min(1, t / d)));
                    yield return null;
                }
            }
            Transform.LocalEulerAngles = e;
            initialRotation = Transform.LocalRotation;
            wiggle = null;
            callback?.Invoke();
        }
    }
}
