/*
 * Carries a walker through a pair of trapdoors in two timed moves, one run by each tile. Execute
 * sinks the walker and leaves Teleport as the end callback; Teleport hands the walker to the
 * pair's AttachWalker, which raises it and then calls Walker.Continue. Both halves go through
 * StartMove and Move, and _onAnimationEnded decides what follows, so it must be set before the
 * move starts. Stop drops the callback and the coroutine at either stage.
 */
using System.Collections;
using System.Numerics;
using Velk.Coding.Activity.Character;
using Wumblet.App.Activities.Coding;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.Coding.Activity
{
    /// <summary>
    /// A trapdoor: the walker sinks to the point below it and rises at the paired trapdoor, which becomes its tile. A
    /// trapdoor without a pair keeps the walker below it (levels with one are refused when they load).
    /// </summary>
    public sealed class TeleportAction : TileAction
    {
        public const float _animationDuration = 1.433f;
        public const string _hideTrigger = "spawn_coin";

        public TrapdoorRig? _animator;
        public TeleportAction? _destinationTile;
        public Transform? _bottomTransform;
        public Walker? _walker;
        public Coroutine? _animationRoutine;
        public Action? _onAnimationEnded;

        public Transform? BottomTransform => _bottomTransform;

        public TeleportAction? GetDestinationTile() => _destinationTile;

        public override void Execute(Walker walker)
        {
            _walker = walker;
            _animator?.SetTrigger(_hideTrigger);
            var bottom = _bottomTransform is null ? Transform.Position - Vec3.Up : _bottomTransform.Position;
            _onAnimationEnded = Teleport;
            StartMove(walker.Transform, Transform.Position, bottom);
        }

        private void Teleport()
        {
            var walker = _walker;
            if (_destinationTile is null || walker is null) return;
            _destinationTile.AttachWalker(walker);
            _destinationTile.GetComponent<AudioSource>()?.Play();
            _walker = null;
        }

        /// <summary>The pair takes the walker: it rises from below this trapdoor, which becomes its tile.</summary>
        public void AttachWalker(Walker walker)
        {
            _walker = walker;
            var bottom = _bottomTransform is null ? Transform.Position - Vec3.Up : _bottomTransform.Position;
            walker.Transform.Position = bottom;
            // The walker already stands at the low point, so SetTile gets false and leaves its
            // position alone; the new tile makes its next command look up neighbours from this
            // trapdoor.
            if (Tile is not null) walker.SetTile(Tile, false);
            _animator?.SetTrigger(_hideTrigger);
            _onAnimationEnded = () =>
            {
                var w = _walker;
                _walker = null;
                w?.Continue();
            };
            StartMove(walker.Transform, bottom, Transform.Position);
        }

        private void StartMove(Transform target, Vector3 from, Vector3 to)
        {
            if (_animationRoutine is not null) StopCoroutine(_animationRoutine);
            _animationRoutine = StartCoroutine(Move(target, from, to));
        }

        private IEnumerator Move(Transform target, Vector3 from, Vector3 to)
        {
            float progress = 0f;
            while (progress < 1f)
            {
                // With frames of 0.1 s progress grows by about 0.07, so the move ends on the 15th
                // frame; the clamp makes that last position exactly the target.
                progress += Time.DeltaTime / _animationDuration;
                target.Position = Vector3.Lerp(from, to, Math.Min(progress, 1f));
                yield return null;
            }
            // Both fields are cleared before the callback runs, so a callback that starts another
            // move here keeps its own values.
            _animationRoutine = null;
            var end = _onAnimationEnded;
            _onAnimationEnded = null;
            end?.Invoke();
        }

        public override void Stop()
        {
            // Without its callback an interrupted move can neither hand the walker over nor let it
            // go on.
            _onAnimationEnded = null;
            if (_animationRoutine is not null) StopCoroutine(_animationRoutine);
            _animationRoutine = null;
            _walker = null;
        }
    }
}
