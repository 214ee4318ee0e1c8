using Velk.Coding.Activity.Character;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.Coding.Activity
{
    /// <summary>One tile of a board: its neighbour in each command direction, an optional action and an optional lock.</summary>
    public sealed class Tile : Behaviour
    {
        public Tile? _up, _right, _down, _left;
        public AudioSource? _tileSoundEffect;
        public Obstacle? _obstacle;
        public bool _isBlocked;
        public TileAction? _tileAction;
        public bool _wasVisited;

        public bool IsBlocked => _isBlocked;
        public bool WasVisited => _wasVisited;
        public TileAction? Action => _tileAction;

        protected override void Awake() => _tileAction = GetComponent<TileAction>();

        public Tile? GetTileDirection(DirectionEnum direction) => direction switch
        {
            DirectionEnum.Up => _up,
            DirectionEnum.Right => _right,
            DirectionEnum.Down => _down,
            DirectionEnum.Left => _left,
            _ => null,
        };

        /// <summary>The walker has arrived: a plain tile lets it go on at once, a tile with an action runs the action.</summary>
        public void OnWalkerArrived(Walker walker)
        {
            if (_tileAction is null) walker.Continue();
            else _tileAction.Execute(walker);
            _tileSoundEffect?.Play();
        }

        /// <summary>Locks the tile with an obstacle; the tile's face takes the blocked material for the rest of the scene.</summary>
        public void Lock(Obstacle obstacle, Material? material)
        {
            if (Transform.ChildCount > 0 && material is not null && Transform.GetChild(0).GameObject.GetComponent<Renderer>() is { } r)
                r.SharedMaterial = material;
            _obstacle = obstacle;
            _isBlocked = true;
            _wasVisited = true;
        }

        /// <summary>Sinks the obstacle (the callback runs once it is down); the tile is free at once.</summary>
        public void Unlock(Action? onUnlocked)
        {
            if (_obstacle is not null) _obstacle.Hide(onUnlocked);
            else onUnlocked?.Invoke();
            _isBlocked = false;
        }

        public void Reset()
        {
            if (_obstacle is null) return;
            _obstacle.Reset();
            _isBlocked = true;
        }

        /// <summary>Received by name when the board resets.</summary>
        public void Stop()
        {
            _obstacle?.Stop();
            _tileAction?.Stop();
            _tileSoundEffect?.Stop();
        }
    }
}
