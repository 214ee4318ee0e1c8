/*
 * Turns requests to walk, eat or jump into sequences of small actions and hands them to the action
 * management service under this character as agent. OnEnable finds the animator and the navigation
 * agent and settles whether movement uses the navigation mesh. The public methods then build their
 * sequences from shared pieces: WalkGroup turns, moves and animates, and EatingStep runs the timed
 * meal. Completion is announced by event steps placed inside the sequences, so a listener hears of
 * it only when the service reaches that step.
 */
using System.Numerics;
using Tallowick.ActionManagement;
using Tallowick.Core;
using Tallowick.Events;
using Velk.Core.Actions;
using Wumblet.Engine;
using ActionT = Tallowick.ActionManagement.Action;
using Wumblet.App.Core;

namespace Velk.Core.Behaviours
{
    /// <summary>
    /// The title character's action-driven front end: walking, eating and jumping requests become composite actions
    /// handed to the shared action management service, one queue for this character.
    /// </summary>
    public class WumbletBehaviour : Tallowick.StateMachine.StateMachine, IActionAgent
    {
        public const string idleAnimTrigger = "trg_global_idle";
        public const string walkAnimTrigger = "trg_global_walk";
        public const string eatingAnimTrigger = "trg_global_eat";
        public const string jumpAnimTrigger = "trg_global_jump";
        public const float EatSeconds = 3f;

        private Animator? animator;
        private NavMeshAgent? navAgent;
        public float moveSpeed = 2f;
        public float moveSpeedRunning = 3f;
        public float rotationSpeed = 360f;
        public Tallowick.Audio.AudioSourceAsset? audioSourceAsset;
        /// <summary>
        /// Decided at the first enabling and not looked at again: a character that is off the mesh
        /// at that moment keeps moving in straight lines.
        /// </summary>
        public bool IsOnNavMesh { get; private set; }
        private readonly EventSlot moveActionFinished = new();
        private readonly EventSlot foodActionFinished = new();
        private readonly EventSlot jumpActionFinished = new();
        /// <summary>
        /// Written by MoveToPosition alone. Eating and random jumps leave it untouched, so
        /// JumpOnSpotAndContinue returns to the last requested walk and not to a jump's landing
        /// point.
        /// </summary>
        private Vector3 lastTargetPosition;
        private bool enabledOnce;

        public IEventRegister MoveActionFinished => moveActionFinished;
        public IEventRegister FoodActionFinished => foodActionFinished;
        public IEventRegister JumpActionFinished => jumpActionFinished;
        public bool IsValid => this.Exists();
        public Vector3 LastTargetPosition => lastTargetPosition;

        /// <summary>
        /// Looked up at each use. While there is no service, requests are dropped through the
        /// null-conditional calls, and no finished event follows.
        /// </summary>
        private static IActionManagementService? Actions => ServiceContainer.GetService<IActionManagementService>();

        protected override void OnEnable()
        {
            // Enabling can happen repeatedly; without this guard each time would add another
            // listener and log every finished walk once more.
            if (enabledOnce) return;
            enabledOnce = true;
            animator = GetComponent<Animator>();
            navAgent = GetComponent<NavMeshAgent>();
            // A move succeeds within 0.1 of its point: an agent that stops at 0.1 could end a hair outside it and
            // never finish, so it stops inside that distance.
            if (navAgent is not null && navAgent.StoppingDistance >= SetDestination.ArrivalDistance)
                navAgent.StoppingDistance = SetDestination.ArrivalDistance * 0.5f;
            if (navAgent is not null && navAgent.IsOnNavMesh)
            {
                Log.Info("NavMesh Detected");
                IsOnNavMesh = true;
            }
            moveActionFinished.AddListener(() => Log.Info("Finished Walk"));
        }

        /// <summary>
        /// Falls back to an animator that does nothing, so sequences can be built and run to their
        /// end for a character without an Animator.
        /// </summary>
        private IActionAnimator Anim => animator is not null ? ActionBodies.Of(animator) : NullAnimator.Instance;

        private sealed class NullAnimator : IActionAnimator
        {
            public static readonly NullAnimator Instance = new();
            public void SetTrigger(string trigger) { }
        }

        /// <summary>
        /// Picks the way of moving: through the agent on a mesh, otherwise by shifting the
        /// transform directly at the given speed.
        /// </summary>
        private IAction Mover(Vector3 p, float speed) =>
            IsOnNavMesh && navAgent is not null
                ? new SetDestination(Transform, p, speed, rotationSpeed, ActionBodies.Of(navAgent))
                : new MoveToPosition(Transform, p, speed);

        /// <summary>
        /// Bundles turning, moving and the walk animation for one target. With direct set, the mesh
        /// is bypassed even when the character stands on one.
        /// </summary>
        private IAction WalkGroup(Vector3 p, float speed, float minAngle, bool canCancel, bool direct = false) =>
            new PriotisedActionGroup(canCancel, 1, new IAction[]
            {
                new LookTowards(Transform, p, rotationSpeed, minAngle, canCancel),
                direct ? new MoveToPosition(Transform, p, speed) : Mover(p, speed),
                new TriggerAnimation(Anim, walkAnimTrigger, canCancel),
            });

        /// <summary>
        /// Stores the target, then walks there. Inside this class, "new MoveToPosition" names the
        /// action type and not this method.
        /// </summary>
        public void MoveToPosition(Vector3 position, bool running)
        {
            lastTargetPosition = position;
            float speed = running ? moveSpeedRunning : moveSpeed;
            var move = new ActionSequence(true, new IAction[]
            {
                WalkGroup(position, speed, IsOnNavMesh ? 45f : 0f, true),
                new ActionTriggerEvent(moveActionFinished),
                new TriggerAnimation(Anim, idleAnimTrigger, true),
            });
            Actions?.SetAction(this, move);
        }

        /// <summary>
        /// The walk that leads into a meal. It leaves out the idle trigger, so the eating animation
        /// follows the walk without an idle pose between them.
        /// </summary>
        private IAction MoveWithoutIdle(Vector3 p) => new ActionSequence(true, new IAction[]
        {
            WalkGroup(p, moveSpeed, 0f, true),
            new ActionTriggerEvent(moveActionFinished),
        });

        /// <summary>
        /// Builds the meal as one action from two delegates that share the captured start time: the
        /// first begins the meal, the second is polled until EatSeconds have passed. The first must
        /// run before the second, whose elapsed time counts from it.
        /// </summary>
        private IAction EatingStep(WumbletFood food, bool fadeFruitAndDestroy, bool withSound, bool mainWorld)
        {
            float start = 0f;
            // Both points are read while the action is built, not when the meal begins: if the
            // food moves while the action waits in the queue, the character still eats at the old
            // place. A missing pivot falls back to the food's own position; with both missing, the
            // two points coincide and the character does not slide.
            var front = food.FrontPivot?.Position ?? food.Transform.Position;
            var back = food.BackPivot?.Position ?? food.Transform.Position;
            // The main world's character carries the reduced rig, the number activities' one the full rig.
            var reduced = mainWorld ? GetComponent<ShapesColors.WumbletBody>() : null;
            var full = mainWorld ? null : GetComponent<global::WumbletBody>();
            return new ActionT(() =>
            {
                start = Time.GameTime;
                animator?.SetTrigger(eatingAnimTrigger);
                if (withSound) audioSourceAsset?.Play("eating");
                if (mainWorld) food.EatenMain();
                else food.Eaten(fadeFruitAndDestroy);
                // Swallowing runs as a coroutine on the body, beside this action, until the stop
                // calls at the end of the meal.
                if (reduced is not null) reduced.StartCoroutine(reduced.SwallowPeriodicallyRoutine());
                if (full is not null) full.StartCoroutine(full.SwallowPeriodically());
            }, () =>
            {
                float elapsed = Time.GameTime - start;
                if (elapsed < EatSeconds)
                {
                    // Slides the character from the front point to the back point as it eats:
                    // after 1.5 of the 3 seconds it is halfway.
                    Transform.Position = Vector3.Lerp(front, back, elapsed / EatSeconds);
                    return ActionState.InProgress;
                }
                reduced?.StopSwallowingPeriodically();
                full?.StopSwallowingPeriodically();
                return ActionState.Success;
            }, false);
        }

        /// <summary>
        /// The meal of the number activities: with sound, the full rig, and a turn towards the back
        /// point at double speed before eating. The food event comes last, after the idle trigger.
        /// </summary>
        public void Eat(WumbletFood food, bool fadeFruitAndDestroy, bool queueAction)
        {
            var back = food.BackPivot?.Position ?? food.Transform.Position;
            var eat = new ActionSequence(false, new IAction[]
            {
                MoveWithoutIdle(food.FrontPivot?.Position ?? food.Transform.Position),
                new LookTowards(Transform, back, 2f * rotationSpeed, 0f, false),
                EatingStep(food, fadeFruitAndDestroy, true, false),
                new TriggerAnimation(Anim, idleAnimTrigger, false),
                new ActionTriggerEvent(foodActionFinished),
            });
            if (queueAction) Actions?.Enqueue(this, eat);
            else Actions?.SetAction(this, eat);
        }

        /// <summary>
        /// The main world's meal: silent, on the reduced rig and without the extra turn. Its
        /// sequence is built with true where Eat passes false.
        /// </summary>
        public void EatMainMenu(WumbletFood food, bool fadeFruitAndDestroy, bool queueAction)
        {
            var eat = new ActionSequence(true, new IAction[]
            {
                MoveWithoutIdle(food.FrontPivot?.Position ?? food.Transform.Position),
                EatingStep(food, fadeFruitAndDestroy, false, true),
                new TriggerAnimation(Anim, idleAnimTrigger, true),
                new ActionTriggerEvent(foodActionFinished),
            });
            if (queueAction) Actions?.Enqueue(this, eat);
            else Actions?.SetAction(this, eat);
        }

        /// <summary>
        /// Jumps to a random point nearby. On a navigation mesh the point is the nearest walkable point; when three
        /// draws find none, the character jumps in place and the action finishes (the queue is never blocked).
        /// </summary>
        public void Jump()
        {
            var target = DrawJumpTarget();
            // Off the mesh the drawn point is used as it is, with no check that it can be walked
            // on.
            if (IsOnNavMesh)
            {
                bool found = false;
                for (int attempt = 0; attempt < 3 && !found; attempt++)
                {
                    // The first attempt uses the point drawn above, so the loop makes at most two
                    // further draws, three in all.
                    if (attempt > 0) target = DrawJumpTarget();
                    // The area index becomes a bit mask, so index 3 would give 8. A point counts
                    // only if the mesh lies within 0.1 of it, and a hit at infinity is refused
                    // even when the call reports success.
                    found = NavMesh.SamplePosition(target, out var hit, 0.1f, 1 << NavMesh.GetAreaFromName("Walkable")) && !float.IsInfinity(hit.Position.X);
                    if (found) target = hit.Position;
                }
                if (!found)
                {
                    // Raises the jump event alone: no walk takes place, so code waiting for
                    // MoveActionFinished hears nothing from this branch.
                    Actions?.SetAction(this, new ActionSequence(false, new IAction[]
                    {
                        new TriggerAnimation(Anim, jumpAnimTrigger, false),
                        new ActionTriggerEvent(jumpActionFinished),
                    }));
                    return;
                }
            }
            // The jump event is raised before the walk starts and the move event after it ends, so
            // JumpActionFinished does not mean that the character has reached the target.
            Actions?.SetAction(this, new ActionSequence(false, new IAction[]
            {
                new TriggerAnimation(Anim, jumpAnimTrigger, false),
                new ActionTriggerEvent(jumpActionFinished),
                WalkGroup(target, moveSpeedRunning, IsOnNavMesh ? 45f : 0f, false),
                new ActionTriggerEvent(moveActionFinished),
                new TriggerAnimation(Anim, idleAnimTrigger, false),
            }));
        }

        private Vector3 DrawJumpTarget()
        {
            // Each axis gets 0.5 to 1.5 units with a random sign, which puts the target between
            // about 0.71 and 2.12 units away and never on the spot. Height stays as it is.
            float a = Rng.Range(0.5f, 1.5f) * (Rng.Range(0, 2) == 0 ? 1f : -1f);
            float b = Rng.Range(0.5f, 1.5f) * (Rng.Range(0, 2) == 0 ? 1f : -1f);
            return Transform.Position + new Vector3(a, 0f, b);
        }

        /// <summary>
        /// Plays the jump only when the character stands at its last walk target. Anywhere else it
        /// runs on to that target in a straight line, without a jump animation.
        /// </summary>
        public void JumpOnSpotAndContinue()
        {
            IAction action;
            // Both sides are squared, so "at the target" means nearer than 0.00001 units; a
            // character resting 0.05 away takes the running branch.
            if (Vector3.DistanceSquared(Transform.Position, lastTargetPosition) < 1e-5f * 1e-5f)
                action = new ActionSequence(false, new IAction[]
                {
                    new TriggerAnimation(Anim, jumpAnimTrigger, false),
                    new ActionTriggerEvent(jumpActionFinished),
                });
            else
                action = new ActionSequence(false, new IAction[]
                {
                    WalkGroup(lastTargetPosition, moveSpeedRunning, 0f, false, direct: true),
                    new ActionTriggerEvent(moveActionFinished),
                    new TriggerAnimation(Anim, idleAnimTrigger, false),
                });
            Actions?.SetAction(this, action);
        }

        /// <summary>
        /// Goes straight to the animator and past the action service, so it neither waits for a
        /// running action nor ends one.
        /// </summary>
        public void PlayAnimation(string trigger) => animator?.SetTrigger(trigger);

        protected override void Update() => base.Update();
    }
}
