/*
 * Turns notes, taps and petting into animator states through ChangeAnimationState, and lets the
 * bear calm down by itself. Notes and petting push two deadlines forward, nextTimeToIdle and
 * nextTimeToStomp, and the CheckIdleness coroutine compares them with the level clock about once a
 * second. Two more coroutines handle blinking and glancing, the latter by tweening the weight of
 * aimConstraint. The three run while the component is enabled, and Awake publishes the bear in a
 * slot through which the note clusters find it.
 */
using System.Collections;
using Tallowick.Core;
using Wumblet.App.Activities.Music;
using Wumblet.Engine;
using AnimationState = Velk.Music.Quorvel.AnimationState;
using Wumblet.App.Core;

namespace Velk.Music.Quorvel
{
    /// <summary>
    /// Drives the dancing bear through the animator's "State": a new move for every note, a tap reaction, petting, and
    /// an idleness check that returns it to idle 1.5 s after the last note, bobs its head after 20 s and sits after 35 s;
    /// it blinks and now and then glances at one of two points. Times are seconds since the level was loaded.
    /// </summary>
    public sealed class QuorvelAnimationController : Behaviour
    {
        /// <summary>
        /// Counted from the head-bob deadline rather than from the last note: 20 + 15 gives the 35
        /// s.
        /// </summary>
        public const float TIME_TO_SIT = 15f;
        public static readonly int StateId = Animator.HashOf("State");
        public static readonly int BlinkId = Animator.HashOf("Blink");
        public static readonly int VariationId = Animator.HashOf("Variation");

        private static readonly AppSlot<QuorvelAnimationController?> InstanceSlot = new(null);
        /// <summary>The bear of the running level (null when none).</summary>
        public static QuorvelAnimationController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static QuorvelAnimationController? In(Wumblet.App.Core.AppRuntimeContext context) => InstanceSlot.In(context);

        public Animator? anim;
        public float stompIdleTime = 20f;
        public float blinkIntervalMin = 1f;
        public float blinkIntervalMax = 2f;
        public float lookAtCameraNotesRatio = 0.5f;
        public float nextTimeToIdle, nextTimeToStomp, nextTimeToLookAtCamera;
        public AnimationState currentState = AnimationState.Idle;
        public AnimationState lastState = AnimationState.Idle;
        public Transform[] lookAtPositions = Array.Empty<Transform>();
        public BearLook? aimConstraint;
        public Tweener? lookWeightTween;
        public Transform? internalLookTarget;
        public QuorvelInteractionController? interactionController;
        private Coroutine? blinkRoutine, idleRoutine, lookRoutine;

        private static float Now => Time.TimeSinceLevelLoad;

        public bool CheckingIdleness => idleRoutine is not null;

        protected override void Awake()
        {
            Instance = this;
            anim = GetComponent<Animator>();
            interactionController = GetComponent<QuorvelInteractionController>();
            if (interactionController is not null) interactionController.OnBeingPetted += Pet;
            // Swapped if set the wrong way round, so that Blink draws from a range whose lower
            // bound comes first.
            if (blinkIntervalMin > blinkIntervalMax) (blinkIntervalMin, blinkIntervalMax) = (blinkIntervalMax, blinkIntervalMin);
        }

        protected override void Start()
        {
            // LookAround takes a weight under 0.1 to mean that the bear is not glancing, so the
            // first glance raises it.
            if (aimConstraint is not null) aimConstraint.Weight = 0f;
            SetRandomLookAtTarget();
        }

        protected override void OnEnable() => StartRoutines();

        protected override void OnDisable() => StopRoutines();

        protected override void OnDestroy()
        {
            if (interactionController is not null) interactionController.OnBeingPetted -= Pet;
            lookWeightTween?.Kill();
            // Cleared only if this bear still holds the slot; another one may have registered in
            // its own Awake before this one is destroyed.
            if (ReferenceEquals(Instance, this)) Instance = null;
        }

        public void StartRoutines()
        {
            // A routine whose field is already set is left running, so repeated calls do not start
            // a second copy.
            blinkRoutine ??= StartCoroutine(Blink());
            idleRoutine ??= StartCoroutine(CheckIdleness());
            lookRoutine ??= StartCoroutine(LookAround());
        }

        public void StopRoutines()
        {
            // The fields go back to null because StartRoutines starts only what is null, and
            // CheckingIdleness reads idleRoutine.
            StopCoroutine(blinkRoutine); blinkRoutine = null;
            StopCoroutine(idleRoutine); idleRoutine = null;
            StopCoroutine(lookRoutine); lookRoutine = null;
        }

        public void ChangeAnimationState(AnimationState state) => ChangeAnimationState(state, true);

        /// <summary>
        /// The idleness check passes false for resetIdleTime. If its own head bob moved
        /// nextTimeToStomp forward, the sitting deadline behind it would never be reached.
        /// </summary>
        public void ChangeAnimationState(AnimationState state, bool resetIdleTime)
        {
            if (resetIdleTime)
            {
                nextTimeToIdle = Now + 1.5f;
                nextTimeToStomp = Now + stompIdleTime;
            }
            int value;
            switch (state)
            {
                case AnimationState.Idle:
                case >= AnimationState.BootyStomp and <= AnimationState.Sitting:
                    value = (int)state;
                    break;
                case AnimationState.Tapped:
                    value = 1;
                    // A tap interrupts a glance that is still easing and brings the weight back to
                    // 0.
                    if (lookWeightTween is not null && lookWeightTween.IsActive)
                    {
                        lookWeightTween.Kill();
                        TweenRigOverrideWeight(0f);
                    }
                    break;
                default:
                    Log.Error("Should not be default");
                    value = 0;
                    break;
            }
            currentState = state;
            // Must follow the assignment of currentState, which it compares with lastState.
            SetRandomVariation();
            anim?.SetInteger(StateId, value);
        }

        public void SetRandomVariation()
        {
            // The idleness check sends the same state again every second; returning here keeps the
            // variation from being redrawn each time.
            if (currentState == lastState) return;
            // The upper bound is exclusive, so the variation is 0 or 1.
            anim?.SetFloat(VariationId, Rng.Range(0, 2));
            lastState = currentState;
        }

        /// <summary>A dance move for a note: always one other than the move the bear shows now.</summary>
        public void PlayNoteReaction()
        {
            nextTimeToIdle = Now + 1.5f;
            nextTimeToStomp = Now + stompIdleTime;
            ChangeAnimationState(GenerateNewReactionState(), true);
        }

        private static readonly AnimationState[] Moves = { AnimationState.HeadBob, AnimationState.BootyShake, AnimationState.BootyStomp, AnimationState.Dancing };

        public AnimationState GenerateNewReactionState()
        {
            // Drawn among the moves other than the current one, so the draw always ends.
            var others = Moves.Where(m => m != currentState).ToArray();
            // From HeadBob three moves remain, from Idle or Sitting all four, so the array is
            // never empty.
            return others[Rng.Range(0, others.Length)];
        }

        public void TapReaction()
        {
            // Petting takes precedence: a tap is ignored until stayInAnimationTime has passed
            // since the last stroke.
            if (interactionController is not null && interactionController.BeingPetted) return;
            ChangeAnimationState(AnimationState.Tapped, false);
            // Due at once instead of in 1.5 s, so the next pass of CheckIdleness, about a second
            // away at most, ends the tap reaction.
            nextTimeToIdle = Now;
            nextTimeToStomp = Now + stompIdleTime;
        }

        public void Pet() => ChangeAnimationState(AnimationState.Petted, true);

        public void SetCheckForIdlenessActive(bool enabled)
        {
            if (enabled)
            {
                idleRoutine ??= StartCoroutine(CheckIdleness());
                return;
            }
            // Switching off a check that is not running leaves the current state alone; only a
            // real stop sends the bear to Idle.
            if (idleRoutine is null) return;
            StopCoroutine(idleRoutine);
            idleRoutine = null;
            ChangeAnimationState(AnimationState.Idle, false);
        }

        public void SetAnimationSpeed(float speed)
        {
            if (anim is not null) anim.Speed = speed;
        }

        private IEnumerator CheckIdleness()
        {
            nextTimeToIdle = Now + 1.5f;
            nextTimeToStomp = Now + stompIdleTime;
            // With 20 s this puts the first glance between about 3.3 and 10 s away.
            nextTimeToLookAtCamera = Now + stompIdleTime / Rng.Range(2f, 6f);
            var second = new WaitForSeconds(1f);
            while (true)
            {
                float now = Now;
                // The latest deadline is tested first, because once it has passed the earlier ones
                // have too. At 36 s after a note all three tests hold and Sitting must win; at 10
                // s only the last one holds, giving Idle.
                if (now > nextTimeToStomp + TIME_TO_SIT) ChangeAnimationState(AnimationState.Sitting, false);
                else if (now > nextTimeToStomp) ChangeAnimationState(AnimationState.HeadBob, false);
                else if (now > nextTimeToIdle) ChangeAnimationState(AnimationState.Idle, false);
                yield return second;
            }
        }

        private IEnumerator Blink()
        {
            while (true)
            {
                // A new wait is built on each turn so that the interval is drawn afresh.
                yield return new WaitForSeconds(Rng.Range(blinkIntervalMin, blinkIntervalMax));
                anim?.SetTrigger(BlinkId);
            }
        }

        private IEnumerator LookAround()
        {
            var second = new WaitForSeconds(1f);
            while (true)
            {
                // Waiting comes first in the loop, so every continue below still pauses for a
                // second.
                yield return second;
                if (!(Now > nextTimeToLookAtCamera)) continue;
                // Rescheduled before the checks below, so a glance skipped because of a tap waits
                // for a whole new interval.
                nextTimeToLookAtCamera = Now + stompIdleTime / Rng.Range(2f, 6f);
                if (currentState == AnimationState.Tapped || aimConstraint is null) continue;
                // Glances alternate: a weight near 0 picks a point and turns towards it, and the
                // next turn lets go again.
                if (aimConstraint.Weight < 0.1f)
                {
                    SetRandomLookAtTarget();
                    TweenRigOverrideWeight(1f);
                }
                else TweenRigOverrideWeight(0f);
            }
        }

        public void TweenRigOverrideWeight(float target)
        {
            // The old tween is stopped first, otherwise two would write the weight at the same
            // time.
            lookWeightTween?.Kill();
            if (aimConstraint is null) return;
            var look = aimConstraint;
            lookWeightTween = Tweens.To(() => look.Weight, w => look.Weight = w, target, 1f).SetEase(Ease.InOutSine);
        }

        public void SetRandomLookAtTarget()
        {
            if (aimConstraint?.Source is null || lookAtPositions.Length < 2) return;
            float r = Rng.Value;
            // The ratio is the share of index 0: at 0.8, a draw of 0.7 picks the first point and
            // 0.9 the second.
            aimConstraint.Source.Position = (r > lookAtCameraNotesRatio ? lookAtPositions[1] : lookAtPositions[0]).Position;
        }
    }
}
