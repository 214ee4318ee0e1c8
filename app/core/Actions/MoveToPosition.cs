/*
 * Steps a transform towards a fixed point once per update, with the wrapped Action turning the
 * returned state into Finished or Failed.
 */
using System.Numerics;
using Tallowick.ActionManagement;
using Wumblet.Engine;

namespace Velk.Core.Actions
{
    /// <summary>Moves a transform straight towards a point (not on the navigation mesh) at a speed in units per second.</summary>
    public class MoveToPosition : CustomAction
    {
        public const float ArrivalDistance = 0.001f;

        private readonly Transform transform;
        private readonly Vector3 position;
        private readonly float speed;

        public MoveToPosition(Transform transform, Vector3 position, float speed) : base(true)
        {
            this.transform = transform;
            this.position = position;
            this.speed = speed;
        }

        protected override ActionState CustomUpdate()
        {
            // Checked before Position is read, since the transform can disappear between updates.
            if (!transform.Exists()) return ActionState.Failure;
            // Tested before moving, so the update that reaches the point still returns InProgress
            // and the next one succeeds.
            if (Vector3.Distance(transform.Position, position) <= ArrivalDistance) return ActionState.Success;
            // Scaling by frame time keeps the speed independent of frame rate: speed 5 over 0.02 s
            // gives a step of at most 0.1 units.
            transform.Position = Vec3.MoveTowards(transform.Position, position, speed * Time.DeltaTime);
            return ActionState.InProgress;
        }
    }
}
