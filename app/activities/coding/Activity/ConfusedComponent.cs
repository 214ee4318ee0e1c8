/*
 * Plays a two-stage reaction on a walker: a forward bump driven by a curve, then a timed wait
 * while the animator shows the confused state. PlayConfused stores the targets and starts Bump,
 * which hands over to Spin, which invokes the callback. ActionRoutine holds whichever stage is
 * current, and both stages advance only on frames where IsRunning is true.
 */
using System.Collections;
using System.Numerics;
using Wumblet.App.Activities.Coding;
using Wumblet.Engine;

namespace Velk.Coding.Activity.Character
{
    /// <summary>A command that leads nowhere: the walker bumps against the edge, spins confused, then the board resets.</summary>
    public sealed class ConfusedComponent : WalkerAction
    {
        public const string _confusedTriggerName = "confused";
        public const string _resetTriggerName = "reset";
        public const string _speedFloatName = "speed";

        public float _bumpDistance = 1f;
        public AnimationCurve _bumpCurve = new(new Keyframe(0f, 0f), new Keyframe(0.35f, 0.32f), new Keyframe(0.6f, 0.05f), new Keyframe(0.8f, 0.1f), new Keyframe(1f, 0f));
        public float _bumpDuration = 0.6f;
        public float _confusionDuration = 1.2f;
        public WalkerRig? _animator;
        public Transform? _transformToMove;
        public Action? _onConfusionEnded;

        /// <summary>The world vector of a command for the confused look (up is the world's forward axis).</summary>
        public static Vector3 DirectionVector(DirectionEnum direction) => direction switch
        {
            DirectionEnum.Up => new Vector3(0, 0, 1),
            DirectionEnum.Right => new Vector3(1, 0, 0),
            DirectionEnum.Down => new Vector3(0, 0, -1),
            DirectionEnum.Left => new Vector3(-1, 0, 0),
            _ => Vector3.Zero,
        };

        protected override void OnEnable()
        {
            if (_animator is not null) _animator.Enabled = true;
        }

        public void PlayConfused(Transform walkerTransform, WalkerRig? animator, DirectionEnum direction, Action? onConfusionEnded)
        {
            _transformToMove = walkerTransform;
            _animator = animator;
            _onConfusionEnded = onConfusionEnded;
            var look = DirectionVector(direction);
            // A direction without a vector, such as None, gives zero, and the walker then keeps
            // its present facing and bumps that way.
            if (look != Vector3.Zero) walkerTransform.LookAt(walkerTransform.Position + look);
            // Two routines would both write the position, so the earlier one is stopped first.
            if (ActionRoutine is not null) StopCoroutine(ActionRoutine);
            ActionRoutine = StartCoroutine(Bump());
        }

        private IEnumerator Bump()
        {
            var t = _transformToMove!;
            var start = t.Position;
            IsRunning = true;
            _animator?.SetFloat(_speedFloatName, 1f);
            float progress = 0f;
            while (progress < 1f)
            {
                // While IsRunning is false the loop still yields each frame but gains no progress,
                // so the bump resumes where it paused.
                if (IsRunning)
                {
                    progress += Time.DeltaTime / _bumpDuration;
                    // The offset is measured from the fixed start, not from the last frame. At
                    // progress 0.35 the default curve gives 0.32, so a bump distance of 1 puts the
                    // walker 0.32 units ahead.
                    t.Position = start + _bumpDistance * _bumpCurve.Evaluate(Math.Min(progress, 1f)) * t.Forward;
                }
                yield return null;
            }
            _animator?.SetFloat(_speedFloatName, 0f);
            // Puts the walker back on its exact starting point, whatever the curve's last value
            // was.
            t.Position = start;
            _animator?.SetTrigger(_confusedTriggerName);
            // Storing the second stage here lets a new PlayConfused stop the spin as well as the
            // bump.
            ActionRoutine = StartCoroutine(Spin());
        }

        private IEnumerator Spin()
        {
            IsRunning = true;
            float progress = 0f;
            while (progress < 1f)
            {
                if (IsRunning) progress += Time.DeltaTime / _confusionDuration;
                yield return null;
            }
            // Cleared before the callback, so a reaction started from inside it keeps its own
            // routine.
            ActionRoutine = null;
            _onConfusionEnded?.Invoke();
        }

        public override void Stop()
        {
            base.Stop();
            _animator?.SetTrigger(_resetTriggerName);
            // Squares up the rig's first child, whose rotation would otherwise stay as it was when
            // the action stopped.
            if (_animator is not null && _animator.Transform.ChildCount > 0) _animator.Transform.GetChild(0).LocalRotation = Quaternion.Identity;
        }
    }
}
