/*
 * Moves a transform in a straight line between two given points over a set duration, while the
 * animator's speed value is 1. Move stores the arguments and starts Run, which advances Progress
 * frame by frame and invokes the callback at the end. Starting another move replaces the current
 * one, and the replaced move's callback is not called.
 */
using System.Collections;
using System.Numerics;
using Wumblet.App.Activities.Coding;
using Wumblet.Engine;

namespace Velk.Coding.Activity.Character
{
    /// <summary>Walks a transform from one point to another in a fixed time, facing where it goes.</summary>
    public sealed class MoveComponent : WalkerAction
    {
        public const string _speedFloatName = "speed";

        public Vector3 _origin, _destiny;
        public Transform? _transformToMove;
        public Action? _onMovementEnd;
        public float _duration;
        public WalkerRig? _animator;
        public float Progress { get; private set; }

        public void Move(Transform transformToMove, WalkerRig? animator, Vector3 origin, Vector3 destiny, bool lookAtDestiny, float duration, Action? onMovementEnd)
        {
            _transformToMove = transformToMove;
            _animator = animator;
            _origin = origin;
            _destiny = destiny;
            _duration = duration;
            _onMovementEnd = onMovementEnd;
            // The target is taken at the walker's own height so that it turns without tilting. A
            // target within about 0.0001 units gives no usable direction, so the facing is kept.
            if (lookAtDestiny && Vector3.DistanceSquared(new Vector3(destiny.X, transformToMove.Position.Y, destiny.Z), transformToMove.Position) > 1e-8f)
                transformToMove.LookAt(new Vector3(destiny.X, transformToMove.Position.Y, destiny.Z));
            if (ActionRoutine is not null) StopCoroutine(ActionRoutine);
            ActionRoutine = StartCoroutine(Run());
        }

        private IEnumerator Run()
        {
            _animator?.SetFloat(_speedFloatName, 1f);
            Progress = 0f;
            IsRunning = true;
            while (Progress < 1f)
            {
                if (IsRunning && _transformToMove is not null)
                {
                    // With a duration of 0.5 s and frames of 0.1 s, each frame adds 0.2, so the
                    // walk takes about five frames.
                    Progress += Time.DeltaTime / _duration;
                    _transformToMove.Position = Vector3.Lerp(_origin, _destiny, Math.Min(Progress, 1f));
                }
                yield return null;
            }
            // Cleared before the callback, which may start the next move and store a new routine
            // here.
            ActionRoutine = null;
            _animator?.SetFloat(_speedFloatName, 0f);
            _onMovementEnd?.Invoke();
        }

        public override void Stop()
        {
            base.Stop();
            _animator?.SetFloat(_speedFloatName, 0f);
        }
    }
}
