namespace Wumblet.App.Activities.Coding
{
    /// <summary>An obstacle block as authored: the cells it may lock, its button cell (none: no button) and obstacle looks.</summary>
    public sealed class BlockLayout
    {
        /// <summary>Cells as [row, column] pairs.</summary>
        public int[][] Tiles = System.Array.Empty<int[]>();
        public int[]? Button;
        public bool ShouldSpawnAllTiles;
        public string[] Obstacles = { "Rock" };
    }
}
