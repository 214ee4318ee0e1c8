using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>One bulge of a body segment, shared by both body rigs: out by a change and back to its rest scale.</summary>
    public static class SegmentBulge
    {
        /// <summary>
        /// Eases <paramref name="segment"/> from its rest scale out by <paramref name="change"/> and back, each half over
        /// <paramref name="duration"/> seconds, and ends on the rest scale of that moment.
        /// </summary>
        public static IEnumerator Run(Transform segment, Func<Vector3> restScale, Vector3 change, float duration)
        {
            float elapsed = Time.DeltaTime;
            var s0 = restScale();
            while (elapsed < duration)
            {
                segment.LocalScale = Tween.QuadOut(elapsed, s0, change, duration);
                elapsed += Time.DeltaTime;
                yield return null;
            }
            elapsed = Time.DeltaTime;
            var start = segment.LocalScale;
            var back = s0 - start;
            while (elapsed < duration)
            {
                segment.LocalScale = Tween.QuadOut(elapsed, start, back, duration);
                elapsed += Time.DeltaTime;
                yield return null;
            }
            segment.LocalScale = restScale();
        }
    }
}
