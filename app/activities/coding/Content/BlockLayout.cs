using Wumblet.App.Content;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>An obstacle block as authored: the cells it may lock, its button cell (none: no button) and obstacle looks.</summary>
    public sealed class BlockLayout
    {
        /// <summary>Cells as [row, column] pairs.</summary>
        [MaxCount(BoardLayout.MaxCells), MaxEntryLength(2)]
        public int[][] Tiles = System.Array.Empty<int[]>();
        [MaxCount(2)]
        public int[]? Button;
        public bool ShouldSpawnAllTiles;
        [MaxCount(8), MaxEntryLength(32)]
        public string[] Obstacles = { "Rock" };
    }
}
