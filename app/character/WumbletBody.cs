using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Character;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The character's body rig: the segments are scaled along a bell-shaped weight curve (fatter as it eats), swallow
    /// waves bulge them one after another, the ears curl back, and late in every frame each segment takes the world
    /// pose of its animated counterpart bone (the bone named like the segment without its 9-character prefix). The
    /// letter train's rider and the sandbox's character wear the same rig (their own types derive from this one).
    /// </summary>
    public class WumbletBody : Behaviour
    {
        public const int SegmentPrefixLength = 9;

        public float weight = 0.6f;
        public float swallowSpeed = 0.05f;
        public float swallowIntervalSpeed = 0.5f;
        public float swallowChangeInValue = 0.1f;
        public float blobDuration = 0.1f;
        public Transform[] segments = Array.Empty<Transform>();
        public float[] weightCurve = Array.Empty<float>();
        public Transform?[] segmentsCounterparts = Array.Empty<Transform?>();
        private int swallowPeriodicallyID;
        public Transform[] earChainL = Array.Empty<Transform>();
        public Transform[] earChainR = Array.Empty<Transform>();
        private bool enabledOnce;
        private WumbletPose? pose;

        public static readonly Vector3[] CurledLeft = { new(-69f, -28f, 29.7f), new(-33.55f, 0f, 0f), new(-25f, 0f, 0f) };
        public static readonly Vector3[] RestLeft = { new(16.2f, 3f, 10.68f), new(11.9f, 0f, 0f), new(14.6f, 0f, 0f) };
        public static readonly Vector3[] CurledRight = { new(-68.7f, 30f, -30.5f), new(-36.25f, 0f, 0f), new(-18.1f, 0f, 0f) };
        public static readonly Vector3[] RestRight = { new(6.9f, 0f, -10.68f), new(10f, 0f, 0f), new(14.6f, 0f, 0f) };

        /// <summary>1 − ((i − h) / (h + 1))² with h = n / 2 (integer division).</summary>
        public static float[] ComputeWeightCurve(int n)
        {
            var curve = new float[n];
            int h = n / 2;
            for (int i = 0; i < n; i++)
            {
                float x = (float)(i - h) / (h + 1);
                curve[i] = 1f - x * x;
            }
            return curve;
        }

        /// <summary>Binds the segments to their bones and sizes them; runs once, on the first frame or first use.</summary>
        protected override void Start() => EnsureInitialized();

        private void EnsureInitialized()
        {
            if (enabledOnce) return;
            enabledOnce = true;
            pose = GetComponent<WumbletPose>();
            segmentsCounterparts = new Transform?[segments.Length];
            for (int i = 0; i < segments.Length; i++)
            {
                var name = segments[i].Name;
                segmentsCounterparts[i] = name.Length > SegmentPrefixLength ? Transform.FindDeepChild(name[SegmentPrefixLength..]) : null;
            }
            weightCurve = ComputeWeightCurve(segments.Length);
            UpdateWeight(weight);
        }

        /// <summary>Scales every segment to (curve × w + 1, curve × w + 1, 1); <see cref="weight"/> is not changed.</summary>
        public void UpdateWeight(float w)
        {
            EnsureInitialized();
            for (int i = 0; i < segments.Length && i < weightCurve.Length; i++)
                segments[i].LocalScale = SegmentBulge.RestScale(w, weightCurve[i]);
        }

        private Vector3 RestScale(int i) => SegmentBulge.RestScale(weight, weightCurve[i]);

        /// <summary>One swallow wave from the second segment to the last.</summary>
        public IEnumerator Swallow()
        {
            EnsureInitialized();
            for (int i = 1; i < segments.Length; i++)
            {
                StartCoroutine(Blob(i));
                yield return new WaitForSeconds(swallowSpeed);
            }
        }

        /// <summary>One bulge of segment i: out and back in, each half over <see cref="blobDuration"/>.</summary>
        public IEnumerator Blob(int i)
            => SegmentBulge.Swallowed(segments, weightCurve, i, () => RestScale(i), swallowChangeInValue, blobDuration);

        /// <summary>A swallow wave every <see cref="swallowIntervalSpeed"/> seconds until stopped (or started again).</summary>
        public IEnumerator SwallowPeriodicallyRoutine()
        {
            EnsureInitialized();
            int id = ++swallowPeriodicallyID;
            while (id == swallowPeriodicallyID)
            {
                StartCoroutine(Swallow());
                yield return new WaitForSeconds(swallowIntervalSpeed);
            }
        }

        public void StopSwallowingPeriodically() => swallowPeriodicallyID++;

        public void CurlEarsBack() => SetEars(CurledLeft, CurledRight);

        public void ResetEars() => SetEars(RestLeft, RestRight);

        /// <summary>Curled pose, then the rest pose after <paramref name="timeBack"/> seconds.</summary>
        public IEnumerator CurlEars(float timeBack)
        {
            CurlEarsBack();
            yield return new WaitForSeconds(timeBack);
            ResetEars();
        }

        private void SetEars(Vector3[] left, Vector3[] right)
        {
            for (int i = 0; i < earChainL.Length && i < left.Length; i++) SetEar(earChainL[i], left[i]);
            for (int i = 0; i < earChainR.Length && i < right.Length; i++) SetEar(earChainR[i], right[i]);
        }

        private void SetEar(Transform bone, Vector3 euler)
        {
            if (pose is not null) pose.SetBaseEuler(bone, euler);
            else bone.LocalEulerAngles = euler;
        }

        protected override void LateUpdate()
        {
            EnsureInitialized();
            pose?.Apply();
            for (int i = 0; i < segments.Length; i++)
            {
                var cp = i < segmentsCounterparts.Length ? segmentsCounterparts[i] : null;
                if (cp is null || !cp.Exists()) continue;
                segments[i].SetPositionAndRotation(cp.Position, cp.Rotation);
            }
        }
    }
}
