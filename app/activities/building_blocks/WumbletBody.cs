using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>
    /// The sandbox character's body: each visible segment copies the animated bone it is named after and is widened
    /// along the body by a fatness profile; a swallow wave can run down the segments. After placing them it lets the
    /// character turn its head.
    /// </summary>
    public sealed class WumbletBody : Behaviour
    {
        public float weight = 0.6f;
        public float swallowSpeed = 0.05f;
        public float swallowIntervalSpeed = 0.5f;
        public float swallowChangeInValue = 0.1f;
        public float blobDuration = 0.1f;
        public Transform[] segments = Array.Empty<Transform>();
        public float[] weightCurve = Array.Empty<float>();
        public Transform?[] segmentsCounterparts = Array.Empty<Transform?>();
        private int swallowId;

        /// <summary>Segments are named like their bones with this many characters in front.</summary>
        public const int NamePrefixLength = 9;

        protected override void Start()
        {
            int n = segments.Length, half = n / 2;
            segmentsCounterparts = new Transform?[n];
            weightCurve = new float[n];
            for (int i = 0; i < n; i++)
            {
                var name = segments[i].GameObject.Name;
                segmentsCounterparts[i] = FindDeep(Transform, name.Length > NamePrefixLength ? name[NamePrefixLength..] : name);
                float d = (i - half) / (float)(half + 1);
                weightCurve[i] = 1f - d * d;
                segments[i].LocalScale = RestScale(i);
            }
        }

        private Vector3 RestScale(int i) => new(1f + weightCurve[i] * weight, 1f + weightCurve[i] * weight, 1f);

        private static Transform? FindDeep(Transform parent, string name)
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i);
                if (child.GameObject.Name == name) return child;
                if (FindDeep(child, name) is { } found) return found;
            }
            return null;
        }

        protected override void LateUpdate()
        {
            GetComponent<global::Wumblet.App.Character.WumbletPose>()?.Apply();
            for (int i = 0; i < segments.Length && i < segmentsCounterparts.Length; i++)
            {
                if (segmentsCounterparts[i] is not { } bone || !bone.Exists()) continue;
                segments[i].SetPositionAndRotation(bone.Position, bone.Rotation);
            }
            Wumblet.Instance?.SmoothLookAtLookPosition();
        }

        public void StartSwallowingPeriodically() => StartCoroutine(SwallowPeriodically());

        public void StopSwallowingPeriodically() => swallowId++;

        private IEnumerator SwallowPeriodically()
        {
            int id = ++swallowId;
            while (id == swallowId)
            {
                StartCoroutine(SwallowWave());
                yield return new WaitForSeconds(swallowIntervalSpeed);
            }
        }

        private IEnumerator SwallowWave()
        {
            for (int i = 1; i < segments.Length; i++)
            {
                StartCoroutine(Swell(i));
                yield return new WaitForSeconds(swallowSpeed);
            }
        }

        private IEnumerator Swell(int i)
        {
            var rest = RestScale(i);
            float amount = swallowChangeInValue * (i > segments.Length * 0.5f ? weightCurve[i] * weightCurve[i] : 1f);
            var change = new Vector3(amount);
            var start = rest;
            float t = Time.DeltaTime;
            while (t < blobDuration)
            {
                segments[i].LocalScale = QuadOut(t, start, change, blobDuration);
                t += Time.DeltaTime;
                yield return null;
            }
            start = segments[i].LocalScale;
            change = rest - start;
            t = Time.DeltaTime;
            while (t < blobDuration)
            {
                segments[i].LocalScale = QuadOut(t, start, change, blobDuration);
                t += Time.DeltaTime;
                yield return null;
            }
            segments[i].LocalScale = rest;
        }

        /// <summary>Quadratic ease-out from <paramref name="start"/> by <paramref name="change"/> over <paramref name="d"/>.</summary>
        public static Vector3 QuadOut(float t, Vector3 start, Vector3 change, float d) => start - change * (t / d) * (t / d - 2f);
    }
}
