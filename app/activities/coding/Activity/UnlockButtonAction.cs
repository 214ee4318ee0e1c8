using System.Collections;
using System.Numerics;
using Velk.Coding.Activity.Character;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.Coding.Activity
{
    /// <summary>A button: the walker's first visit sinks the obstacles of its tiles and the walker goes on when the last is down.</summary>
    public sealed class UnlockButtonAction : TileAction
    {
        public const float _duration = 0.5f;

        public List<Tile> BlockedTile = new();
        public Transform? _buttonTransform;
        public float _height = 0.1f;
        public AudioSource? _buttonSoundEffect;
        public Coroutine? _pressRoutine;
        public Vector3 _originPosition;
        public bool _isUnlocked;

        protected override void Start()
        {
            if (_buttonTransform is not null) _originPosition = _buttonTransform.Position;
        }

        public override void Execute(Walker walker)
        {
            // A button with nothing to unlock (or already pressed) only lets the walker go on.
            if (_isUnlocked || BlockedTile.Count == 0)
            {
                _isUnlocked = true;
                walker.Continue();
                return;
            }
            _buttonSoundEffect?.Play();
            if (_buttonTransform is not null)
            {
                if (_pressRoutine is not null) StopCoroutine(_pressRoutine);
                _pressRoutine = StartCoroutine(Press(_buttonTransform.Position, _buttonTransform.Position - Vec3.Up * _height));
            }
            for (int i = 0; i < BlockedTile.Count; i++)
            {
                bool last = i == BlockedTile.Count - 1;
                BlockedTile[i].Unlock(last ? walker.Continue : () => { });
            }
            _isUnlocked = true;
        }

        private IEnumerator Press(Vector3 from, Vector3 to)
        {
            float progress = 0f;
            while (progress < 1f)
            {
                progress += Time.DeltaTime / (_duration / 2f);
                if (_buttonTransform is not null) _buttonTransform.Position = Vector3.Lerp(from, to, Math.Min(progress, 1f));
                yield return null;
            }
            _pressRoutine = null;
        }

        /// <summary>Always false: a button used in a level must list the tiles of its block.</summary>
        public bool BlockedTileEmptyOrZero() => false;

        public void Reset()
        {
            if (_buttonTransform is not null) _buttonTransform.Position = _originPosition;
            _isUnlocked = false;
        }

        public override void Stop()
        {
            _buttonSoundEffect?.Stop();
            foreach (var t in BlockedTile) t.Stop();
            Reset();
            if (_pressRoutine is not null) StopCoroutine(_pressRoutine);
            _pressRoutine = null;
        }
    }
}
