using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.LetterTrain
{
    /// <summary>
    /// The riding character's body: each segment follows its animated bone, is thicker towards the middle, and can
    /// swell in a ripple that runs down the body (a swallow).
    /// </summary>
    public sealed class WumbletBody : Behaviour
    {
        /// <summary>Length of the prefix in front of the name of the bone a segment follows.</summary>
        public const int CounterpartPrefixLength = 9;

        public float weight = 0.6f;
        public float swallowSpeed = 0.05f;
        public float swallowIntervalSpeed = 0.5f;
        public float swallowChangeInValue = 0.1f;
        public float blobDuration = 0.1f;
        public Transform[] segments = Array.Empty<Transform>();
        public float[] weightCurve = Array.Empty<float>();
        public Transform?[] segmentsCounterparts = Array.Empty<Transform?>();
        public int swallowPeriodicallyID;

        protected override void Start()
        {
            int n = segments.Length, m = n / 2;
            weightCurve = new float[n];
            segmentsCounterparts = new Transform?[n];
            for (int i = 0; i < n; i++)
            {
                var name = segments[i].Name;
                segmentsCounterparts[i] = name.Length > CounterpartPrefixLength ? FindDeepChild(Transform, name[CounterpartPrefixLength..]) : null;
                float u = (i - m) / (float)(m + 1);
                weightCurve[i] = 1f - u * u;
            }
            UpdateWeight(weight);
        }

        private static Transform? FindDeepChild(Transform parent, string name)
        {
            foreach (var child in parent.Children)
            {
                if (child.Name == name) return child;
                if (FindDeepChild(child, name) is { } found) return found;
            }
            return null;
        }

        public void UpdateWeight(float x)
        {
            for (int i = 0; i < segments.Length && i < weightCurve.Length; i++)
            {
                float s = 1f + weightCurve[i] * x;
                segments[i].LocalScale = new Vector3(s, s, 1f);
            }
        }

        protected override void LateUpdate()
        {
            // A segment whose bone is not found stays where it was placed.
            for (int i = 0; i < segments.Length && i < segmentsCounterparts.Length; i++)
            {
                if (segmentsCounterparts[i] is not { } bone) continue;
                segments[i].Position = bone.Position;
                segments[i].Rotation = bone.Rotation;
            }
        }

        public IEnumerator SwallowPeriodicallyCoroutine()
        {
            int id = ++swallowPeriodicallyID;
            while (id == swallowPeriodicallyID)
            {
                StartCoroutine(Swallow());
                yield return new WaitForSeconds(swallowIntervalSpeed);
            }
        }

        public void StopSwallowingPeriodically() => swallowPeriodicallyID++;

        public IEnumerator Swallow()
        {
            for (int i = 1; i < segments.Length; i++)
            {
                StartCoroutine(Blob(i));
                yield return new WaitForSeconds(swallowSpeed);
            }
        }

        public IEnumerator Blob(int i)
        {
            float w = i < weightCurve.Length ? weightCurve[i] : 1f;
            var rest = new Vector3(1f + weight * w, 1f + weight * w, 1f);
            float k = i > segments.Length * 0.5f ? w * w : 1f;
            var change = new Vector3(swallowChangeInValue * k);
            for (float t = Time.DeltaTime; t < blobDuration; t += Time.DeltaTime)
            {
                segments[i].LocalScale = Tween.QuadOut(t, rest, change, blobDuration);
                yield return null;
            }
            var reached = segments[i].LocalScale;
            for (float t = Time.DeltaTime; t < blobDuration; t += Time.DeltaTime)
            {
                segments[i].LocalScale = Tween.QuadOut(t, reached, rest - reached, blobDuration);
                yield return null;
            }
            segments[i].LocalScale = rest;
        }
    }
}
