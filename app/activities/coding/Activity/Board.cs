using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>
    /// The root of a board: its tiles are the root's direct children that carry a <see cref="Tile"/>. The start of the
    /// challenge is drawn from the start candidates when the board is created.
    /// </summary>
    public sealed class Board : Behaviour
    {
        public Color _originColor = new(0f, 1f, 0f);
        public Color _destinyColor = new(1f, 0f, 0f);
        public Tile[] _originTiles = System.Array.Empty<Tile>();
        public Material? _blockedTileMaterial;
        public Block[] _blockedTiles = System.Array.Empty<Block>();
        public Tile? _originTile;
        public Tile? _destinyTile;
        public Sprite?[] _tips = System.Array.Empty<Sprite?>();
        public int CommandSize = 4;

        public Material? BlockedTileMaterial => _blockedTileMaterial;
        public Block[] Blocks => _blockedTiles;
        public Tile? OriginTile => _originTile;
        public Sprite?[] Tips => _tips;

        public Tile? DestinyTile
        {
            get
            {
                if (_destinyTile is null) Log.Error("Missing destiny tile.");
                return _destinyTile;
            }
        }

        /// <summary>The root's direct children that carry a tile, in child order.</summary>
        public Tile[] Tiles
        {
            get
            {
                var list = new List<Tile>();
                foreach (var child in Transform.Children)
                    if (child.GameObject.GetComponent<Tile>() is { } t) list.Add(t);
                return list.ToArray();
            }
        }

        protected override void Awake()
        {
            if (_originTiles.Length == 0)
            {
                Log.Error("Missing starting tiles.");
                return;
            }
            _originTile = _originTiles[Rng.Range(0, _originTiles.Length)];
        }
    }
}
