/*
 * Steers a character between toys that report themselves through AddInterest and RemoveInterest.
 * FindNewInterest picks one target and sets the matching action and reach; Update sends the agent
 * towards the target and feeds the animation, while FixedUpdate runs the action once the target is
 * within reach. The current interest is the shared state: an action or a press may clear it, and
 * Update searches again when it finds none. A press suspends Update until the finger is lifted.
 */
using System.Numerics;
using Wumblet.App.Activities.Coding;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Coding.Playtime
{
    /// <summary>
    /// The free-play walker: it heads for the most interesting object of the moment (ties go to the farther one) and
    /// kicks the ball, bursts bubbles or squeezes the duck when it gets there. Held by a finger it stands still.
    /// </summary>
    public sealed class PlaytimeWalker : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public const float _kickImpulse = 15f;
        public const string _ballTagName = "Ball";
        public const string _bubbleTagName = "Bubble";
        public const string _duckTagName = "Duck";

        public readonly List<InterestingObject> _interestingObjects = new();
        public InterestingObject? _currentInterest;
        /// <summary>
        /// Squared distance to the current interest, measured when it was chosen and not refreshed
        /// while walking.
        /// </summary>
        public float _distance;
        public float _kickInterval = 5f;
        public float _kickForce = 5f;
        /// <summary>
        /// Game time that has to pass before the next kick; 0 at the start, so the first kick need
        /// not wait.
        /// </summary>
        public float _nextKickTime;
        public float _distanceInteractBall = 3f;
        public float _distanceInteractBubble = 2f;
        public float _distanceInteractDuck = 5f;
        public NavMeshAgent? _navMeshAgent;
        public Rigidbody? _rigidbody;
        public WalkerRig? _animator;
        public bool _isPressed;
        /// <summary>
        /// What to do on arrival. Null means nothing to do, which is how an action keeps itself
        /// from running again in the next physics step.
        /// </summary>
        public Action? _interactionAction;
        public float _minDistaceToInteract;
        public Bubble? selectedBubble;

        public InterestingObject? CurrentInterest => _currentInterest;
        public IReadOnlyList<InterestingObject> Interests => _interestingObjects;
        public int Kicks { get; private set; }
        public int Squeezes { get; private set; }

        protected override void Awake()
        {
            _navMeshAgent = GetComponent<NavMeshAgent>();
            _rigidbody = GetComponent<Rigidbody>();
        }

        protected override void Start() => FindNewInterest();

        /// <summary>
        /// Ignores height and skips the square root, which is enough for comparing distances.
        /// </summary>
        private static float FlatDistanceSq(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

        public void FindNewInterest()
        {
            // Clears out destroyed and inactive objects first, so that the search cannot pick one
            // of them.
            _interestingObjects.RemoveAll(o => !o.Exists() || !o.GameObject.ActiveInHierarchy);
            var here = Transform.Position;
            // Without a current interest the first entry is the starting point for the comparison;
            // an existing one is kept unless another beats it.
            if (_currentInterest is null && _interestingObjects.Count > 0)
            {
                _currentInterest = _interestingObjects[0];
                _distance = Vector3.DistanceSquared(here, _currentInterest.Transform.Position);
            }
            foreach (var o in _interestingObjects)
            {
                if (_currentInterest is null) break;
                float d = FlatDistanceSq(here, o.Transform.Position);
                // For objects at the walker's height with rate and squared distance 1 and 4, 1 and
                // 9, 2 and 1, the second replaces the first by distance and the third wins by
                // rate.
                if (o.InterestRate > _currentInterest.InterestRate || (o.InterestRate == _currentInterest.InterestRate && d > _distance))
                {
                    _currentInterest = o;
                    _distance = Vector3.DistanceSquared(here, o.Transform.Position);
                }
            }
            if (_currentInterest is null) return;
            // Sets the agent moving again after a squeeze or a press has stopped it.
            if (_navMeshAgent is not null) _navMeshAgent.IsStopped = false;
            selectedBubble = null;
            switch (_currentInterest.GameObject.Tag)
            {
                case _bubbleTagName:
                    _interactionAction = BurstBubble;
                    _minDistaceToInteract = _distanceInteractBubble;
                    selectedBubble = _currentInterest.GetComponent<Bubble>();
                    break;
                case _ballTagName:
                    _interactionAction = KickBall;
                    _minDistaceToInteract = _distanceInteractBall;
                    break;
                case _duckTagName:
                    _interactionAction = SqueezeDuck;
                    _minDistaceToInteract = _distanceInteractDuck;
                    break;
            }
        }

        public void AddInterest(InterestingObject o)
        {
            if (_interestingObjects.Contains(o)) return;
            _interestingObjects.Add(o);
            // Only a higher rate interrupts the current walk. With no current interest the object
            // is just listed, and the next Update finds it.
            if (_currentInterest is not null && _currentInterest.InterestRate < o.InterestRate) FindNewInterest();
        }

        public void RemoveInterest(InterestingObject o)
        {
            _interestingObjects.Remove(o);
            // Losing an object the walker was not heading for changes nothing else; losing the
            // current one starts a new search at once.
            if (_currentInterest != o) return;
            _currentInterest = null;
            _interactionAction = null;
            FindNewInterest();
        }

        protected override void Update()
        {
            if (_isPressed) return;
            if (_currentInterest is null || !_currentInterest.Exists() || !_currentInterest.GameObject.ActiveInHierarchy)
            {
                _currentInterest = null;
                FindNewInterest();
            }
            else if (selectedBubble is not null && !selectedBubble.Enabled) RemoveInterest(_currentInterest);
            if (_currentInterest is not null && _navMeshAgent is not null)
            {
                var p = _currentInterest.Transform.Position;
                // The goal keeps the walker's own height, so a floating bubble is approached from
                // below and not in the air.
                _navMeshAgent.Destination = new Vector3(p.X, Transform.Position.Y, p.Z);
            }
            if (_animator is not null && _navMeshAgent is not null)
                _animator.SetFloat("speed", _navMeshAgent.IsStopped || _navMeshAgent.Speed <= 0f ? 0f : Math.Min(1f, _navMeshAgent.Velocity.Length() / _navMeshAgent.Speed));
        }

        protected override void FixedUpdate()
        {
            if (_currentInterest is null) return;
            if (!_currentInterest.Exists() || !_currentInterest.GameObject.ActiveInHierarchy || !_currentInterest.Enabled)
            {
                // Only drops the target; the next Update does the searching.
                _currentInterest = null;
                return;
            }
            // Measured with height, so a bubble high above the walker can be out of reach although
            // it is straight overhead.
            if (Vector3.Distance(Transform.Position, _currentInterest.Transform.Position) <= _minDistaceToInteract) _interactionAction?.Invoke();
        }

        public void KickBall()
        {
            // The ball stays the current interest after a kick, so this runs in each physics step
            // within reach and the interval spaces out the kicks.
            if (_currentInterest is null || Time.GameTime <= _nextKickTime) return;
            var d = _currentInterest.Transform.Position - Transform.Position;
            d.Y = 0f;
            // Directly above or below the ball there is no direction to normalize, so forward is
            // used instead.
            d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vec3.Forward;
            // The upward share lifts the ball off the ground: with a force of 5, a kick along X is
            // (5, 1.75, 0).
            _currentInterest.GetComponent<PlaytimeBall>()?.Kick((d + Vec3.Up * 0.35f) * _kickForce);
            _nextKickTime = Time.GameTime + _kickInterval;
            Kicks++;
            if (_navMeshAgent is not null) _navMeshAgent.Velocity = d * _kickImpulse * 0.1f;
            _rigidbody?.AddForce(d * _kickImpulse, ForceMode.Force);
        }

        public void BurstBubble()
        {
            if (_currentInterest?.GetComponent<Bubble>() is not { } bubble) return;
            bubble.Burst(true);
            // The bubble's object stays active while its burst animation plays, so it is taken off
            // the list now; otherwise the next search could choose it again.
            _interestingObjects.Remove(_currentInterest);
            _currentInterest = null;
            _interactionAction = null;
        }

        public void SqueezeDuck()
        {
            if (_currentInterest?.GetComponent<PlaytimeDuck>() is not { } duck) return;
            duck.Squeeze();
            Squeezes++;
            // Keeps FixedUpdate from squeezing again in the next step; the search 0.2 s later sets
            // an action again.
            _interactionAction = null;
            _animator?.SetFloat("speed", 0f);
            if (_navMeshAgent is not null) _navMeshAgent.IsStopped = true;
            // The duck is still the current interest then, so the walker stays with it unless
            // another object beats it. Repeated squeezes are held back by the duck's own cooldown.
            Invoke(nameof(FindNewInterest), 0.2f);
        }

        public void OnPointerDown(PointerEventData eventData)
        {
            _isPressed = true;
            _animator?.SetFloat("speed", 0f);
            if (_navMeshAgent is not null) _navMeshAgent.IsStopped = true;
            // Without an interest FixedUpdate has nothing to act on, and the first Update after
            // the release searches afresh.
            _currentInterest = null;
            _interactionAction = null;
        }

        public void OnPointerUp(PointerEventData eventData) => _isPressed = false;
    }
}
