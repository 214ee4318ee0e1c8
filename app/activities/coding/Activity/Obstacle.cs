/*
 * Lowers a block by its height over a fixed time and reports when it is down. Hide marks the block
 * hidden at once and starts Sink, which moves it and then invokes the stored callback. Reset
 * restores the position recorded in Awake, and Stop also drops the callback and ends a sink in
 * progress.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.Coding.Activity
{
    /// <summary>A block that locks a tile; it sinks into the ground when its button is pressed and stands again on reset.</summary>
    public sealed class Obstacle : Behaviour
    {
        public const float _hideDuration = 1.0f;

        public float _height = 1f;
        public Transform? _moveableTransform;
        public AudioSource? _onHideSoundEffect;
        public Vector3 _originalPosition;
        public Action? _onHided;
        public Coroutine? _hideRoutine;
        public bool _isHid;

        public bool IsHidden => _isHid;

        protected override void Awake()
        {
            _moveableTransform ??= Transform;
            // Every reset returns to this world position, so the block must already stand in its
            // place when it wakes.
            _originalPosition = _moveableTransform.Position;
        }

        public void Hide(Action? onHide)
        {
            // The flag is set when sinking starts, so a second call, even halfway down, gets its
            // callback immediately and leaves the first sink and its callback alone.
            if (_isHid)
            {
                onHide?.Invoke();
                return;
            }
            _onHided = onHide;
            _onHideSoundEffect?.Play();
            _isHid = true;
            var t = _moveableTransform ?? Transform;
            _hideRoutine = StartCoroutine(Sink(t, t.Position, t.Position - Vec3.Up * _height));
        }

        private IEnumerator Sink(Transform t, Vector3 from, Vector3 to)
        {
            float progress = 0f;
            while (progress < 1f)
            {
                progress += Time.DeltaTime / _hideDuration;
                t.Position = Vector3.Lerp(from, to, Math.Min(progress, 1f));
                yield return null;
            }
            _hideRoutine = null;
            // The callback is taken out of the field first, so one set during the call is not
            // erased afterwards.
            var done = _onHided;
            _onHided = null;
            done?.Invoke();
        }

        public void Reset()
        {
            (_moveableTransform ?? Transform).Position = _originalPosition;
            _isHid = false;
        }

        public void Stop()
        {
            _onHided = null;
            // The routine has to end before the reset, or its next frame would move the block down
            // again.
            if (_hideRoutine is not null) StopCoroutine(_hideRoutine);
            _hideRoutine = null;
            Reset();
        }
    }
}
