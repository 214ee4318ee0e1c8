using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Activities.LetterTrain
{
    /// <summary>
    /// The riding wumblet's rest pose: every frame, before its clips play, the rig and body bones go back to rest, so
    /// the clips can add their weighted offsets and cross-fades blend. The head's turn belongs to the head look.
    /// </summary>
    public sealed class RiderPose : Behaviour
    {
        public Transform[] bones = Array.Empty<Transform>();
        private Vector3[] restPositions = Array.Empty<Vector3>();
        private Quaternion[] restRotations = Array.Empty<Quaternion>();

        protected override void Awake()
        {
            restPositions = bones.Select(b => b.LocalPosition).ToArray();
            restRotations = bones.Select(b => b.LocalRotation).ToArray();
        }

        protected override void Update()
        {
            for (int i = 0; i < bones.Length && i < restPositions.Length; i++)
            {
                bones[i].LocalPosition = restPositions[i];
                if (bones[i].Name != TrainWumblet.HeadName) bones[i].LocalRotation = restRotations[i];
            }
        }

        public void Add(int bone, Vector3 offset, float weight)
        {
            if (bone < bones.Length) bones[bone].LocalPosition += offset * weight;
        }

        public void Turn(int bone, Vector3 euler, float weight)
        {
            if (bone < bones.Length) bones[bone].LocalRotation *= Quat.Euler(euler * weight);
        }
    }
}
