/*
 * Answers a squeeze with a squeak, a wobble and a batch of bubbles. Touch, ball and walker all
 * enter through Squeeze, which applies the cooldown and calls SpawnBubbles; that restarts the
 * wobble coroutine and takes idle bubbles from the pool, growing it when too few are free. A
 * bubble goes back to the pool by deactivating its own object, so being inactive is what marks it
 * as free.
 */
using System.Collections;
using System.Numerics;
using Wumblet.App.Activities.Coding;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;

namespace Velk.Coding.Playtime
{
    /// <summary>A rubber duck: squeezed (by a touch, the walker or the ball) it squeaks, wobbles and sends out a fountain of bubbles.</summary>
    public sealed class PlaytimeDuck : Behaviour, IPointerDownHandler
    {
        public Func<Bubble>? _bubblePrefab;
        public int _bubbleAmmount = 10;
        public int _maxBubbleInstances = 100;
        public float _bubbleCooldown = 1f;
        /// <summary>
        /// The game time before which squeezes are ignored, not a countdown.
        /// </summary>
        public float _cooldownTimer;
        public readonly List<Bubble> _bubblesPool = new();
        public Transform? bubleOrigin;
        public AudioClip? _squeezeClip;
        public AnimationCurve _rollCurve = new(new Keyframe(0f, 0f), new Keyframe(0.25f, 4f), new Keyframe(0.5f, -4f), new Keyframe(0.75f, 3f), new Keyframe(1f, 0f));
        public AnimationCurve _pitchCurve = new(new Keyframe(0f, 0f), new Keyframe(0.3f, -3f), new Keyframe(0.6f, 3f), new Keyframe(1f, 0f));
        public float _duration = 0.2f;
        public Coroutine? _reactionRoutine;
        public Transform? _transform;
        public Quaternion _originalRotation;
        public AudioSource? _audioSource;

        public int SpawnedLast { get; set; }

        protected override void Awake()
        {
            _audioSource = GetComponent<AudioSource>();
            // Needs _bubblePrefab to be set before Awake; with a null factory the pool stays
            // empty.
            GenerateBubles(_bubbleAmmount, true);
            _transform ??= Transform;
            _originalRotation = _transform.Rotation;
        }

        public void OnPointerDown(PointerEventData eventData) => Squeeze();

        public void Squeeze()
        {
            if (_cooldownTimer > Time.GameTime) return;
            // A squeak that is still playing runs to its end instead of starting over.
            if (_audioSource is { IsPlaying: false } && _squeezeClip is not null)
            {
                _audioSource.Clip = _squeezeClip;
                _audioSource.Play();
            }
            _cooldownTimer = Time.GameTime + _bubbleCooldown;
            SpawnBubbles();
        }

        public void SpawnBubbles()
        {
            // Stopping comes first because it restores the rest rotation that Reaction then
            // records. Otherwise the tilt of a half-finished wobble would become the new rest
            // pose.
            StopReaction();
            Reaction();
            var available = FindAvailbleBubbles(_bubbleAmmount);
            SpawnedLast = 0;
            if (available.Count < _bubbleAmmount)
            {
                // Once the pool has reached its limit, a squeeze that finds too few free bubbles
                // sends out none and SpawnedLast stays 0. Below the limit only the shortfall is
                // made: with 4 free of 10 wanted, 6 are added.
                if (_bubblesPool.Count >= _maxBubbleInstances) return;
                available.AddRange(GenerateBubles(_bubbleAmmount - available.Count, true));
            }
            var origin = bubleOrigin ?? Transform;
            // The search returns all idle bubbles, so the batch is cut to size here.
            foreach (var b in available.Take(_bubbleAmmount))
            {
                // The object is activated before Spawn, because Spawn starts coroutines on it.
                b.GameObject.SetActive(true);
                b.Enabled = true;
                var dir = Vector3.Transform(origin.Forward, Quat.AngleAxis(Rng.Range(-25f, 25f), -Vec3.Forward));
                b.Spawn(origin.Position, Rng.Range(Bubble.bubbleMinScale, Bubble.bubbleMaxScale), dir * Rng.Range(35f, 60f));
                SpawnedLast++;
            }
        }

        public List<Bubble> GenerateBubles(int ammount, bool addBubblePool)
        {
            var made = new List<Bubble>();
            for (int i = 0; i < ammount && _bubblePrefab is not null; i++)
            {
                var b = _bubblePrefab();
                b.GameObject.SetActive(false);
                made.Add(b);
                if (addBubblePool) _bubblesPool.Add(b);
            }
            return made;
        }

        public List<Bubble> FindAvailbleBubbles(int ammount) => _bubblesPool.Where(b => b.Exists() && !b.GameObject.ActiveInHierarchy).ToList();

        public void Reaction()
        {
            _transform ??= Transform;
            _originalRotation = _transform.Rotation;
            _reactionRoutine = StartCoroutine(Wobble(_transform));
        }

        private IEnumerator Wobble(Transform t)
        {
            float progress = 0f;
            while (progress < 1f)
            {
                // With a duration of 0.2 s, a frame of 0.02 s adds 0.1, so the wobble lasts about
                // ten frames.
                progress += Time.DeltaTime / _duration;
                float k = Math.Min(progress, 1f);
                // These turns add up on the current rotation from frame to frame and need not
                // cancel out, which is why the rest rotation is written back after the loop.
                t.Rotate(Vec3.Right, _rollCurve.Evaluate(k), true);
                t.Rotate(Vec3.Forward, _pitchCurve.Evaluate(k), true);
                yield return null;
            }
            t.Rotation = _originalRotation;
            _reactionRoutine = null;
        }

        public void StopReaction()
        {
            if (_reactionRoutine is null || _transform is null) return;
            StopCoroutine(_reactionRoutine);
            _reactionRoutine = null;
            _transform.Rotation = _originalRotation;
        }
    }
}
