using System.Numerics;
using Wumblet.Engine;
using Velk;
using Velk.ShapesColors;

namespace Wumblet.App.Character
{
    /// <summary>
    /// The animated skeleton of the wumblet: each bone keeps a rest pose, and the clips of its animator add weighted
    /// offsets (position and Euler angles) during the frame's animation step. <see cref="Apply"/> writes rest plus
    /// offsets once a frame (every late step that needs the pose calls it first; only the first call of a frame
    /// writes). The ears' base angles are the rig's to set (rest or curled), so a curl shows under any clip.
    /// </summary>
    public sealed class WumbletPose : Behaviour
    {
        public enum Bone { Rig = 0, Head = 1, EarL0, EarL1, EarL2, EarR0, EarR1, EarR2, FirstSegment }

        private Transform[] bones = Array.Empty<Transform>();
        private Vector3[] restPosition = Array.Empty<Vector3>();
        private Vector3[] restEuler = Array.Empty<Vector3>();
        private Vector3[] addPosition = Array.Empty<Vector3>();
        private Vector3[] addEuler = Array.Empty<Vector3>();
        private int accumulatedFrame = -1;
        private int appliedFrame = -1;

        public int SegmentCount { get; private set; }
        public int BoneCount => bones.Length;

        public Transform BoneTransform(Bone bone) => bones[(int)bone];
        public Transform SegmentBone(int i) => bones[(int)Bone.FirstSegment + i];

        /// <summary>Sets the skeleton: rig, head, three left and three right ear bones, then the segment bones.</summary>
        public void Setup(Transform[] skeleton, int segmentCount)
        {
            bones = skeleton;
            SegmentCount = segmentCount;
            restPosition = new Vector3[bones.Length];
            restEuler = new Vector3[bones.Length];
            addPosition = new Vector3[bones.Length];
            addEuler = new Vector3[bones.Length];
            for (int i = 0; i < bones.Length; i++)
            {
                restPosition[i] = bones[i].LocalPosition;
                restEuler[i] = bones[i].LocalEulerAngles;
            }
        }

        /// <summary>The base angles of a bone (the ears' rest or curled pose).</summary>
        public void SetBaseEuler(Transform bone, Vector3 euler)
        {
            int i = Array.IndexOf(bones, bone);
            if (i >= 0) restEuler[i] = euler;
            else bone.LocalEulerAngles = euler;
        }

        private void Touch()
        {
            int f = Time.FrameCount;
            if (f == accumulatedFrame) return;
            accumulatedFrame = f;
            Array.Clear(addPosition);
            Array.Clear(addEuler);
        }

        public void AddPosition(int bone, Vector3 offset, float weight)
        {
            if ((uint)bone >= (uint)bones.Length) return;
            Touch();
            addPosition[bone] += offset * weight;
        }

        public void AddEuler(int bone, Vector3 degrees, float weight)
        {
            if ((uint)bone >= (uint)bones.Length) return;
            Touch();
            addEuler[bone] += degrees * weight;
        }

        public void AddPosition(Bone bone, Vector3 offset, float weight) => AddPosition((int)bone, offset, weight);
        public void AddEuler(Bone bone, Vector3 degrees, float weight) => AddEuler((int)bone, degrees, weight);

        /// <summary>Writes this frame's pose (once a frame). The head's rotation belongs to the look-at and is kept.</summary>
        public void Apply()
        {
            int f = Time.FrameCount;
            if (f == appliedFrame) return;
            appliedFrame = f;
            bool fresh = accumulatedFrame == f;
            for (int i = 0; i < bones.Length; i++)
            {
                var b = bones[i];
                if (!b.Exists()) continue;
                b.LocalPosition = restPosition[i] + (fresh ? addPosition[i] : Vector3.Zero);
                if (i == (int)Bone.Head) continue;
                b.LocalEulerAngles = restEuler[i] + (fresh ? addEuler[i] : Vector3.Zero);
            }
        }

        protected override void LateUpdate() => Apply();
    }
}
