using System.Numerics;
using Tallowick.ActionManagement;
using Wumblet.Engine;

namespace Velk.Core.Actions
{
    /// <summary>Turns a transform towards a point at a speed in degrees per second until within <c>minAngle</c> degrees.</summary>
    public class LookTowards : CustomAction
    {
        private readonly Transform transform;
        private readonly Vector3 lookPosition;
        private readonly float speed;
        private readonly float minAngle;

        public LookTowards(Transform transform, Vector3 lookPosition, float speed, float minAngle, bool canCancel) : base(canCancel)
        {
            this.transform = transform;
            this.lookPosition = lookPosition;
            this.speed = speed;
            this.minAngle = minAngle;
        }

        protected override ActionState CustomUpdate()
        {
            if (!transform.Exists()) return ActionState.Failure;
            var direction = lookPosition - transform.Position;
            // Standing on the point itself there is no direction to face.
            if (direction.LengthSquared() < 1e-12f) return ActionState.Success;
            var target = Quat.LookRotation(Vector3.Normalize(direction));
            var rotation = transform.Rotation;
            if (Quat.Angle(rotation, target) <= minAngle) return ActionState.Success;
            transform.Rotation = Quat.RotateTowards(rotation, target, speed * Time.DeltaTime);
            return ActionState.InProgress;
        }
    }
}
