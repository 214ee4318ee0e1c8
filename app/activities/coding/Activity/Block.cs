using Wumblet.App.Activities.Coding;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>An obstacle block of a board: the tiles it may lock, its button (or none) and its obstacle templates.</summary>
    public sealed class Block
    {
        public UnlockButtonAction? ButtonTile;
        public Tile[] Tiles = System.Array.Empty<Tile>();
        public string[] BlockPrefabs = System.Array.Empty<string>();
        public bool ShouldSpawnAllTiles;

        /// <summary>All tiles when every one is locked, else one drawn uniformly at random.</summary>
        public Tile[] GetTile()
        {
            if (ShouldSpawnAllTiles || Tiles.Length == 0) return Tiles;
            return new[] { Tiles[Rng.Range(0, Tiles.Length)] };
        }

        /// <summary>One of the obstacle templates, drawn uniformly at random (none when the block has none).</summary>
        public Template? GetBlockPrefab() =>
            BlockPrefabs.Length == 0 ? null : CodingTemplates.Find(CodingTemplates.ObstacleKey(BlockPrefabs[Rng.Range(0, BlockPrefabs.Length)]));
    }
}
