/*
 * Turns a touched prop back and forth for a short time and then restores the rotation it had
 * before. The base class calls StopReaction ahead of Reaction, so a repeated touch first undoes
 * the wobble in progress.
 */
using Tallowick.Core;
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Coding.Activity.Reaction
{
    /// <summary>A touched prop wobbles about its up axis; a run that starts ends the wobble.</summary>
    public sealed class YawTouchReacting : TouchReactingComponent
    {
        public AnimationCurve _reactionCurve = new(new Keyframe(0f, 0f), new Keyframe(0.2f, 6f), new Keyframe(0.5f, -8f), new Keyframe(0.8f, 5f), new Keyframe(1f, 0f));
        public float _duration = 0.2f;
        public Coroutine? _reactionRoutine;
        public Transform? _transform;
        public Quaternion _originalRotation;

        protected override void Start() => _transform = Transform;

        public override void Reaction()
        {
            _transform ??= Transform;
            // Read after any earlier wobble was undone, so this is the resting rotation and quick
            // touches do not add up to a lasting turn.
            _originalRotation = _transform.Rotation;
            _reactionRoutine = StartCoroutine(Wobble(_transform));
        }

        private IEnumerator Wobble(Transform t)
        {
            float progress = 0f;
            while (progress < 1f)
            {
                // Jumping to full progress ends the loop after this frame, and the code below it
                // then restores the rotation.
                if (CodingManager.In(this.App()) is { IsRunning: true }) progress = 1f;
                else
                {
                    progress += Time.DeltaTime / _duration;
                    // The curve value is a turn added on each frame, not an absolute angle, so the
                    // turns need not cancel out and the saved rotation is needed.
                    t.Rotate(Vec3.Up, _reactionCurve.Evaluate(Math.Min(progress, 1f)), true);
                }
                yield return null;
            }
            t.Rotation = _originalRotation;
            _reactionRoutine = null;
        }

        public override void StopReaction()
        {
            if (_reactionRoutine is null || _transform is null) return;
            StopCoroutine(_reactionRoutine);
            _reactionRoutine = null;
            _transform.Rotation = _originalRotation;
        }
    }
}
