/*
 * Drives a walker that seeks out registered objects and plays with them, running one state method
 * per fixed step. Start turns fsmState into the FsmAction delegate, FixedUpdate runs it, and the
 * state methods move on by calling SwitchState. Idle waits out waitTimer and picks an interest,
 * Chase steers the agent until the interest is in reach, and Interact runs the action that
 * UpdateInteractionAction chose from the tag. A kicked ball leads back to Chase, while a burst
 * bubble or a squeezed duck leads back to Idle.
 */
using System.Numerics;
using Velk.Coding.Playtime;
using Wumblet.App.Activities.Coding;
using Wumblet.Engine;

namespace Velk_Coding
{
    /// <summary>
    /// The free-play walker as an explicit state machine (idle, chase, interact) with the same tuning as
    /// <see cref="PlaytimeWalker"/>; it keeps its own list of interests, filled through <see cref="AddInterest"/>.
    /// </summary>
    public sealed class PlaytimeWalkerFsm : Behaviour
    {
        public enum State
        {
            Idle = 0,
            Chase = 1,
            Interact = 2,
        }

        public const string DEBUG_TAG = "PlaytimeWalkerFSM: ";
        public const string BALL_TAG_NAME = "Ball";
        public const string BUBBLE_TAG_NAME = "Bubble";
        public const string DUCK_TAG_NAME = "Duck";
        /// <summary>
        /// Pushes the walker itself along the kick direction; the ball gets kickForce instead.
        /// </summary>
        public const float KICK_IMPULSE = 15f;

        public State fsmState = State.Idle;
        public float distanceInteractBall = 3f, distanceInteractBubble = 2f, distanceInteractDuck = 5f;
        public float kickInterval = 5f, kickForce = 5f, nextKickTime;
        public readonly List<InterestingObject> interestingObjects = new(20);
        public InterestingObject? currentInterest;
        public Action? FsmAction;
        public Action? InteractionAction;
        /// <summary>
        /// currentDistance holds a squared distance, while minDistaceToInteract is a plain one, so
        /// the two must not be compared.
        /// </summary>
        public float currentDistance, minDistaceToInteract;
        public WalkerRig? animator;
        public NavMeshAgent? agent;
        public Rigidbody? rb;
        public float waitTimer;

        protected override void Awake()
        {
            animator = GetComponentInChildren<WalkerRig>();
            if (animator is null) Log.Warning(DEBUG_TAG + "Could not find animator on Snapfen");
            agent = GetComponent<NavMeshAgent>();
            rb = GetComponent<Rigidbody>();
        }

        protected override void Start() => UpdateFsmAction();

        protected override void FixedUpdate() => FsmAction?.Invoke();

        protected override void Update()
        {
            // Scales the speed to 0..1: a velocity of 2 at an agent speed of 4 gives 0.5. A zero
            // agent speed gives 0 rather than a division by zero.
            if (animator is not null && agent is not null)
                animator.SetFloat("speed", agent.Speed <= 0f ? 0f : Math.Min(1f, agent.Velocity.Length() / agent.Speed));
        }

        public void SwitchState(State state)
        {
            fsmState = state;
            // Swaps the delegate while the old state method may still be running, so the new state
            // first acts on the next FixedUpdate.
            UpdateFsmAction();
        }

        public void UpdateFsmAction()
        {
            switch (fsmState)
            {
                case State.Idle: FsmAction = Idle; break;
                case State.Chase: FsmAction = Chase; break;
                case State.Interact: FsmAction = Interact; break;
                default: Log.Warning(DEBUG_TAG + "fsmState is default or not handled. No corresponding method found."); break;
            }
        }

        public void AddInterest(InterestingObject o)
        {
            if (!interestingObjects.Contains(o)) interestingObjects.Add(o);
        }

        public void RemoveInterest(InterestingObject o)
        {
            interestingObjects.Remove(o);
            // The object in play must be let go here, or Chase and the kick would go on using
            // something no longer registered.
            if (currentInterest == o)
            {
                currentInterest = null;
                SwitchState(State.Idle);
            }
        }

        public void Idle()
        {
            if (waitTimer > 0f)
            {
                waitTimer -= Time.FixedDeltaTime;
                return;
            }
            FindNewInterest();
            if (currentInterest is not null) SwitchState(State.Chase);
        }

        public void FindNewInterest()
        {
            // Pruning comes first because the code below takes element 0 and reads positions. An
            // object dropped for being inactive is not picked again until AddInterest registers it
            // anew.
            interestingObjects.RemoveAll(o => !o.Exists() || !o.GameObject.ActiveInHierarchy);
            if (interestingObjects.Count == 0) return;
            var here = Transform.Position;
            currentInterest = interestingObjects[0];
            currentDistance = Vector3.DistanceSquared(here, currentInterest.Transform.Position);
            foreach (var o in interestingObjects)
            {
                var p = o.Transform.Position;
                float flat = (p.X - here.X) * (p.X - here.X) + (p.Z - here.Z) * (p.Z - here.Z);
                // The higher InterestRate wins whatever the distance: rates 1, 3 and 2 select the
                // second object.
                if (o.InterestRate > currentInterest.InterestRate || (o.InterestRate == currentInterest.InterestRate && flat > currentDistance))
                {
                    currentInterest = o;
                    currentDistance = Vector3.DistanceSquared(here, p);
                }
            }
            UpdateInteractionAction();
        }

        public void UpdateInteractionAction()
        {
            // Sets the action and its reach together, so Chase stops at the distance the action
            // wants: by default 2 for a bubble, 3 for a ball and 5 for a duck.
            switch (currentInterest?.GameObject.Tag)
            {
                case BUBBLE_TAG_NAME: InteractionAction = BurstBubble; minDistaceToInteract = distanceInteractBubble; break;
                case BALL_TAG_NAME: InteractionAction = KickBall; minDistaceToInteract = distanceInteractBall; break;
                case DUCK_TAG_NAME: InteractionAction = SqueezeDuck; minDistaceToInteract = distanceInteractDuck; break;
            }
        }

        public void Chase()
        {
            if (currentInterest is null || !currentInterest.Exists() || !currentInterest.GameObject.ActiveInHierarchy)
            {
                SwitchState(State.Idle);
                return;
            }
            if (agent is not null)
            {
                agent.IsStopped = false;
                agent.Destination = currentInterest.Transform.Position;
            }
            if (Vector3.Distance(Transform.Position, currentInterest.Transform.Position) <= minDistaceToInteract) SwitchState(State.Interact);
        }

        public void Interact() => InteractionAction?.Invoke();

        public void KickBall()
        {
            if (currentInterest is null)
            {
                SwitchState(State.Idle);
                return;
            }
            // While the interval runs the walker stays in Interact and asks again every fixed
            // step: after a kick at 12 s, the next needs a time above 17 s.
            if (Time.GameTime <= nextKickTime) return;
            var d = currentInterest.Transform.Position - Transform.Position;
            d.Y = 0f;
            // With the height removed, a ball straight above or below leaves a near-zero vector
            // that cannot be normalised, hence the fixed forward direction.
            d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vec3.Forward;
            currentInterest.GetComponent<PlaytimeBall>()?.Kick(d * kickForce);
            nextKickTime = Time.GameTime + kickInterval;
            if (agent is not null) agent.Velocity = d * KICK_IMPULSE * 0.1f;
            rb?.AddForce(d * KICK_IMPULSE, ForceMode.Force);
            SwitchState(State.Chase);
        }

        public void BurstBubble()
        {
            if (currentInterest?.GetComponent<Bubble>() is not { } bubble) return;
            bubble.Burst(true);
            interestingObjects.Remove(currentInterest);
            currentInterest = null;
            InteractionAction = null;
            SwitchState(State.Idle);
        }

        public void SqueezeDuck()
        {
            if (currentInterest?.GetComponent<PlaytimeDuck>() is not { } duck) return;
            duck.Squeeze();
            InteractionAction = null;
            animator?.SetFloat("speed", 0f);
            // Sending the agent to its own position halts it, since Idle gives the agent no orders
            // of its own.
            if (agent is not null) agent.Destination = Transform.Position;
            waitTimer = 0.2f;
            SwitchState(State.Idle);
        }
    }
}
