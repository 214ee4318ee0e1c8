using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Velk;
using Velk.ShapesColors;

namespace Wumblet.App.Character
{
    /// <summary>One bulge of a body segment, shared by both body rigs: out by a change and back to its rest scale.</summary>
    public static class SegmentBulge
    {
        /// <summary>The rest scale of a segment at a weight: (weight × curve + 1) across, 1 along.</summary>
        public static Vector3 RestScale(float weight, float curve)
        {
            float s = weight * curve + 1f;
            return new Vector3(s, s, 1f);
        }

        /// <summary>
        /// Segment <paramref name="i"/>'s bulge in a swallow wave: out by <paramref name="change"/> on every axis, less
        /// along the back half of the body (by the curve's value squared), and back.
        /// </summary>
        public static IEnumerator Swallowed(Transform[] segments, float[] weightCurve, int i, Func<Vector3> restScale, float change, float duration)
        {
            var c = Vector3.One * change;
            if (i > segments.Length * 0.5f) c *= weightCurve[i] * weightCurve[i];
            return Run(segments[i], restScale, c, duration);
        }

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
