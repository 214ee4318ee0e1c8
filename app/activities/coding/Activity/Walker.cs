/*
 * Runs a list of directions as a chain of callbacks rather than a loop. SetPath loads the list and
 * StartMovement calls Next, which ends the program, plays the confused action or starts a walk; on
 * arrival the tile calls Continue, at once or after its own action, and that leads back to Next.
 * Touching a prize sets _prizeDetected, which makes the following Next end the program.
 * _currentAction holds the running component, so that Pause, Resume and Stop can reach it.
 */
using Tallowick.Core;
using System.Collections;
using System.Numerics;
using Velk_Coding.Scripts.Activity.Character;
using Wumblet.App.Activities.Coding;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.Coding.Activity.Character
{
    /// <summary>
    /// The wind-up walker that carries out the child's program: one command at a time it walks to the neighbouring tile
    /// (1.5 s), bumps and spins when there is none, and stops at the prize while the prize plays its collection.
    /// </summary>
    public sealed class Walker : Behaviour
    {
        public const string _prizeTag = "Prize";
        public const string _windUpTriggerName = "windup";
        public const string _particleKey = "WalkerParticles";
        public const float _movementDuration = 1.5f;
        public const float _transparencyDuration = 0.5f;
        /// <summary>Reach of the walker's touch with a prize (its trigger's radius).</summary>
        public const float ContactRadius = 0.45f;

        public WalkerRig? _animator;
        public AudioClip? _windUpSFX, _confusedSFX, _walkingSFX;
        public GameObject? _walkerShadow;
        public Material? _walkerMaterial;
        public Tile? _currentTile;
        /// <summary>
        /// The target of the latest walk, which is not the same thing as the board's DestinyTile.
        /// </summary>
        public Tile? _destinyTile;
        public DirectionEnum[] _directions = Array.Empty<DirectionEnum>();
        /// <summary>
        /// Index of the next command to carry out; it moves on when a walk starts, so a refused
        /// command leaves it where it is.
        /// </summary>
        public int _directionIndex;
        public bool _prizeDetected;
        public AudioSource? _audioSource;
        /// <summary>
        /// Null between actions, which also switches off the prize check in FixedUpdate.
        /// </summary>
        public WalkerAction? _currentAction;
        public MoveComponent? _moveComponent;
        public ConfusedComponent? _confusedComponent;
        public BumpComponent? _bumpComponent;
        private Coroutine? _fade;

        /// <summary>Raised on every arrival on a tile.</summary>
        public event Action<Tile>? OnWalkOnTile;

        public Tile? CurrentTile => _currentTile;
        public bool PrizeDetected => _prizeDetected;
        public int DirectionIndex => _directionIndex;
        public WalkerAction? CurrentAction => _currentAction;

        protected override void Awake()
        {
            _audioSource = GetComponent<AudioSource>();
            _moveComponent = GetComponent<MoveComponent>();
            _confusedComponent = GetComponent<ConfusedComponent>();
            _bumpComponent = GetComponent<BumpComponent>();
        }

        /// <summary>
        /// Looked up again on each read and possibly null, so callers guard it and the walker can
        /// move without a manager.
        /// </summary>
        private CodingManager? Manager => CodingManager.In(this.App());

        public void SetTile(Tile tile, bool moveToTile)
        {
            _currentTile = tile;
            if (moveToTile) Transform.Position = tile.Transform.Position;
        }

        /// <summary>
        /// Rewinds to the first command but does not start walking; StartMovement does that.
        /// </summary>
        public void SetPath(DirectionEnum[] directions)
        {
            _directions = directions;
            _directionIndex = 0;
        }

        public void StartMovement() => Next();

        /// <summary>Raised whenever the walker is told to go on (after a tile, a button or a trapdoor has let it).</summary>
        public event Action? Continued;

        public void Continue()
        {
            Continued?.Invoke();
            Next();
        }

        private void Next()
        {
            var manager = Manager;
            // Reported on each pass, including the one that ends the program: two successful
            // commands give three calls.
            manager?.NextInstructionExecuted();
            if (_directionIndex >= _directions.Length || _prizeDetected)
            {
                if (_currentTile is not null) manager?.OnMovementEnded(_currentTile);
                return;
            }
            manager?.UpdateInstructionIndicator();
            var direction = _directions[_directionIndex];
            var neighbour = _currentTile?.GetTileDirection(direction);
            // A missing neighbour and a locked one are treated alike. Next is not called again
            // from here; the manager's StopAndReset follows once the confused action has played.
            if (neighbour is null || neighbour.IsBlocked)
            {
                PlayConfused(direction);
                return;
            }
            // Advanced before the walk, so that the Next triggered by the arrival reads the
            // following command.
            _directionIndex++;
            WalkTo(neighbour);
        }

        private void PlayConfused(DirectionEnum direction)
        {
            PlaySFX(_confusedSFX, false);
            Manager?.WrongCommandExecuted();
            _currentAction = _confusedComponent;
            _confusedComponent?.PlayConfused(Transform, _animator, direction, () =>
            {
                Manager?.StopAndReset();
                _currentAction = null;
            });
        }

        private void WalkTo(Tile neighbour)
        {
            _destinyTile = neighbour;
            _currentAction = _moveComponent;
            PlaySFX(_walkingSFX, true);
            // Starts from the current tile's position rather than the walker's own, so small
            // offsets do not add up from step to step.
            var from = _currentTile is null ? Transform.Position : _currentTile.Transform.Position;
            _moveComponent?.Move(Transform, _animator, from, neighbour.Transform.Position, true, _movementDuration, () =>
            {
                // The order matters: a plain tile calls Continue inside OnWalkerArrived, and that
                // may start the next walk at once. The old action must be cleared and the new tile
                // set by then, or the next walk would lose its action and look up neighbours from
                // the wrong tile. Listeners such as TrapdoorPrize run before the tile lets the
                // walker go on.
                _currentAction = null;
                _currentTile = neighbour;
                StopSFX();
                OnWalkOnTile?.Invoke(neighbour);
                neighbour.OnWalkerArrived(this);
            });
        }

        /// <summary>
        /// Kept as a field so that the physics step does not need a new list each time.
        /// </summary>
        private readonly List<Collider> _contacts = new();

        protected override void FixedUpdate()
        {
            // Contact is polled only while an action runs and no prize has been met. The sphere's
            // centre is 0.4 above the walker's origin, so with a radius of 0.45 it spans heights
            // from -0.05 to 0.85.
            if (_prizeDetected || _currentAction is null) return;
            Physics.OverlapSphere(Transform.Position + Vec3.Up * 0.4f, ContactRadius, _contacts);
            foreach (var c in _contacts)
                if (c.IsTrigger && c.GameObject.CompareTag(_prizeTag))
                {
                    OnPrizeContact(c);
                    return;
                }
        }

        /// <summary>The walker's trigger met another: a prize not yet reached stops the walker while it is collected.</summary>
        public void OnPrizeContact(Collider other)
        {
            if (!other.GameObject.CompareTag(_prizeTag) || _prizeDetected) return;
            // The bump goes straight away from the prize on the ground plane: a prize at 0.3 along
            // X pushes the walker towards -X. Below a distance of 0.0001 there is no direction to
            // normalise, so the bump is left out.
            var away = Transform.Position - other.Transform.Position;
            away.Y = 0f;
            if (away.LengthSquared() > 1e-8f) _bumpComponent?.Bump(Transform, Vector3.Normalize(away));
            if (Manager is { } m) m.PrizeCollected = true;
            _prizeDetected = true;
            Pause();
            // Resume is handed over as the callback, so the interrupted walk can finish; Next then
            // sees _prizeDetected and ends the program.
            other.GameObject.GetComponent<Prize>()?.Collect(Resume);
        }

        /// <summary>For prizes without a collider: the walker stops, and the destination becomes its tile.</summary>
        public void ColliderlessCollect()
        {
            if (Manager is { } m)
            {
                m.PrizeCollected = true;
                // OnMovementEnded reports _currentTile, so the destination has to be in place
                // before the program ends.
                if (m.Board?.DestinyTile is { } d) _currentTile = d;
            }
            _prizeDetected = true;
            Pause();
        }

        public void Pause()
        {
            _currentAction?.Pause();
            if (_animator is not null) _animator.Speed = 0f;
            _audioSource?.Pause();
        }

        public void Resume()
        {
            _currentAction?.Resume();
            if (_animator is not null) _animator.Speed = 1f;
            // Only a looping sound, such as the footsteps, is started again; a one-shot sound is
            // not replayed.
            if (_audioSource is { Loop: true }) _audioSource.Play();
        }

        public void Stop()
        {
            // The tile is stopped first, so a trapdoor there drops its pending callback and cannot
            // call Continue. The path and its index stay as they are.
            _currentTile?.Stop();
            _currentAction?.Stop();
            _currentAction = null;
            StopSFX();
        }

        public void WindUp()
        {
            _animator?.SetTrigger(_windUpTriggerName);
            PlaySFX(_windUpSFX, false);
        }

        /// <summary>Fades the walker in (activating it) or out (deactivating it at the end), with its sparkles.</summary>
        public void SetActive(bool isActive, Action? resultAction)
        {
            // The object must be active before it can fade in. The shadow does the reverse of a
            // fade: it goes at the start of fading out and returns once fading in has ended.
            if (isActive) GameObject.SetActive(true);
            else _walkerShadow?.SetActive(false);
            Manager?.PlayParticle(_particleKey, Transform.Position);
            if (_fade is not null) StopCoroutine(_fade);
            // The manager hosts the coroutine when there is one, because fading out ends by
            // deactivating this object.
            var host = Manager is { } m ? (Behaviour)m : this;
            _fade = host.StartCoroutine(Fade(isActive, resultAction));
        }

        private IEnumerator Fade(bool show, Action? resultAction)
        {
            float blend = 0f;
            while (blend < 1f)
            {
                // Adding twice the frame time takes the blend from 0 to 1 in half a second.
                blend += Time.DeltaTime * 2f;
                SetAlpha(show ? Math.Min(blend, 1f) : 1f - Math.Min(blend, 1f));
                yield return null;
            }
            _fade = null;
            // Runs before the shadow returns or the object is deactivated, so after fading out the
            // callback still finds the walker active.
            resultAction?.Invoke();
            if (show) _walkerShadow?.SetActive(true);
            else GameObject.SetActive(false);
        }

        private void SetAlpha(float a)
        {
            if (_walkerMaterial is null) return;
            // Only the alpha changes; the colour is written to the material itself, so whatever
            // else uses that material fades too.
            var c = _walkerMaterial.Color;
            _walkerMaterial.Color = new Color(c.R, c.G, c.B, a);
        }

        public void PlaySFX(AudioClip? clip, bool loop)
        {
            // Without a clip the call changes nothing, so a sound already playing goes on.
            if (_audioSource is null || clip is null) return;
            _audioSource.Clip = clip;
            _audioSource.Loop = loop;
            _audioSource.Play();
        }

        public void StopSFX()
        {
            if (_audioSource is null) return;
            _audioSource.Stop();
            // Clearing the loop flag keeps a later Resume from starting the stopped sound again.
            _audioSource.Loop = false;
        }
    }
}
