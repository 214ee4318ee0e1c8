using System.Numerics;
using Tallowick.ActionManagement;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Core.Actions
{
    /// <summary>
    /// Walks a navigation agent to a point: the agent's speeds are set when the action is made, the agent is placed at
    /// the transform when started, and the destination is set every update until the transform is within 0.1 units.
    /// </summary>
    public class SetDestination : CustomAction
    {
        public const float ArrivalDistance = 0.1f;

        private readonly Transform transform;
        private readonly Vector3 position;
        private readonly float speed;
        private readonly float rotationSpeed;
        private readonly IActionNavAgent navAgent;

        public SetDestination(Transform transform, Vector3 position, float speed, float rotationSpeed, IActionNavAgent navAgent) : base(true)
        {
            this.transform = transform;
            this.position = position;
            this.speed = speed;
            this.rotationSpeed = rotationSpeed;
            this.navAgent = navAgent;
            navAgent.Speed = speed;
            navAgent.AngularSpeed = rotationSpeed;
        }

        protected override void CustomStart()
        {
            if (transform.Exists()) navAgent.Warp(transform.Position);
        }

        protected override ActionState CustomUpdate()
        {
            if (!transform.Exists()) return ActionState.Failure;
            if (Vector3.Distance(transform.Position, position) <= ArrivalDistance) return ActionState.Success;
            navAgent.SetDestination(position);
            return ActionState.InProgress;
        }
    }
}
