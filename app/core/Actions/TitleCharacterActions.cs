using System.Numerics;
using Tallowick.ActionManagement;
using Tallowick.Events;
using Wumblet.Engine;

namespace Velk.Core.Actions
{
    /// <summary>Raises an event when started; finishes on the next update.</summary>
    public class ActionTriggerEvent : CustomAction
    {
        private readonly IEventTrigger eventTrigger;

        public ActionTriggerEvent(IEventTrigger eventTrigger) : base(true)
        {
            this.eventTrigger = eventTrigger;
        }

        protected override void CustomStart() => eventTrigger?.Trigger();

        protected override ActionState CustomUpdate() => ActionState.Success;
    }

    /// <summary>Sets a trigger of an animation state machine when started; finishes on the next update.</summary>
    public class TriggerAnimation : CustomAction
    {
        private readonly IActionAnimator animator;
        private readonly string trigger;

        public TriggerAnimation(IActionAnimator animator, string trigger, bool canCancel) : base(canCancel)
        {
            this.animator = animator;
            this.trigger = trigger;
        }

        protected override void CustomStart() => animator?.SetTrigger(trigger);

        protected override ActionState CustomUpdate() => ActionState.Success;
    }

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
            if (!transform.Exists()) return ActionState.Failure;
            if (Vector3.Distance(transform.Position, position) <= ArrivalDistance) return ActionState.Success;
            transform.Position = Vec3.MoveTowards(transform.Position, position, speed * Time.DeltaTime);
            return ActionState.InProgress;
        }
    }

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

    /// <summary>Fades a UI graphic's alpha to a value over a duration of real time (unaffected by the time scale).</summary>
    public class FadeUIAlpha : CustomAction
    {
        private readonly IActionGraphic uiElement;
        private readonly float targetValue;
        private readonly float duration;
        private float startTime;
        private float initialValue;

        public FadeUIAlpha(IActionGraphic uiElement, float targetValue, float duration, bool canCancel) : base(canCancel)
        {
            this.uiElement = uiElement;
            this.targetValue = targetValue;
            this.duration = duration;
        }

        protected override void CustomStart()
        {
            startTime = Time.RealtimeSinceStartup;
            initialValue = uiElement.Color.A;
        }

        protected override ActionState CustomUpdate()
        {
            // A zero or negative duration jumps to the target at once.
            float t = duration > 0f ? (Time.RealtimeSinceStartup - startTime) / duration : 1f;
            uiElement.Color = uiElement.Color with { A = Mathx.Lerp(initialValue, targetValue, t) };
            return t < 1f ? ActionState.InProgress : ActionState.Success;
        }
    }
}
