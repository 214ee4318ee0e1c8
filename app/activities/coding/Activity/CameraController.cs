/*
 * Moves a camera between two marker transforms in a coroutine and reports the end through a single
 * stored callback. MoveCamera stores the callback and starts Move, which calls it on arrival;
 * Reset breaks the move off, calls the callback if asked to, and snaps to the top view.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>The camera rig of a challenge: a top view while the program is built, a side view while it runs.</summary>
    public sealed class CameraController : Behaviour
    {
        public Camera? _camera;
        public Transform? _topViewTransform;
        public Transform? _sideViewTransform;
        public float _duration = 1.5f;
        public Coroutine? _movingCameraRoutine;
        public Action? _onCameraMoved;

        public Transform? SideViewTransform => _sideViewTransform;
        public Quaternion SideViewRotation => _sideViewTransform?.Rotation ?? Quaternion.Identity;
        public bool IsMoving => _movingCameraRoutine is not null;

        protected override void Awake() => _camera ??= Camera.Main;

        public void Reset(bool invokeAction)
        {
            if (_movingCameraRoutine is not null) StopCoroutine(_movingCameraRoutine);
            _movingCameraRoutine = null;
            if (invokeAction)
            {
                // The field is emptied before the call, so a callback that starts another move can
                // store its own without losing it.
                var a = _onCameraMoved;
                _onCameraMoved = null;
                a?.Invoke();
            }
            if (_camera is not null && _topViewTransform is not null)
                _camera.Transform.SetPositionAndRotation(_topViewTransform.Position, _topViewTransform.Rotation);
        }

        public void MoveCamera(CameraMovement movement, Action? onMovementEnd)
        {
            _onCameraMoved = onMovementEnd;
            var from = movement == CameraMovement.FromTopToSide ? _topViewTransform : _sideViewTransform;
            var to = movement == CameraMovement.FromTopToSide ? _sideViewTransform : _topViewTransform;
            // With nothing to move, the callback runs at once, so a caller waiting for the end
            // still goes on.
            if (_camera is null || from is null || to is null)
            {
                var a = _onCameraMoved;
                _onCameraMoved = null;
                a?.Invoke();
                return;
            }
            _movingCameraRoutine = StartCoroutine(Move(from.Position, from.Rotation, to.Position, to.Rotation));
        }

        private IEnumerator Move(Vector3 p0, Quaternion r0, Vector3 p1, Quaternion r1)
        {
            float progress = 0f;
            while (progress < 1f)
            {
                progress += Time.DeltaTime / _duration;
                // Progress can pass 1 on the last step; the cap makes the camera end exactly on
                // the target.
                float k = Math.Min(progress, 1f);
                // A linear blend of two rotations is shorter than unit length, so it is normalised
                // before use.
                _camera!.Transform.SetPositionAndRotation(Vector3.Lerp(p0, p1, k), Quaternion.Normalize(Quaternion.Lerp(r0, r1, k)));
                yield return null;
            }
            // Cleared before the callback, so IsMoving is already false when it runs.
            _movingCameraRoutine = null;
            var a = _onCameraMoved;
            _onCameraMoved = null;
            a?.Invoke();
        }
    }
}
