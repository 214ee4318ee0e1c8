using Velk.Coding.Activity;
using Wumblet.App.Content;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>
    /// A board as authored in a level file: a grid of characters, the first row the farthest (up is +z). Each tile links
    /// to the tile beside it in every direction. Characters: '-' no tile, '#' grass, 'O' a start candidate, 'D' the
    /// destination, 'B' a button, 'T'/'t' and 'V'/'v' the two ends of a trapdoor pair (a lone end has no pair).
    /// </summary>
    public sealed class BoardLayout : IBoundedContent
    {
        public const float Spacing = 1.15f;
        /// <summary>Bounds of a downloaded board: the largest grid, command row and block list a level may have.</summary>
        public const int MaxRows = 12, MaxColumns = 12, MaxCells = 100, MaxCommandSize = 10, MaxBlocks = 16;

        [MaxCount(MaxRows), MaxEntryLength(MaxColumns)]
        public string[] Rows = System.Array.Empty<string>();
        [ValueRange(1, MaxCommandSize)]
        public int CommandSize = 4;
        /// <summary>The hint picture of the first slots, one direction each.</summary>
        [MaxCount(MaxCommandSize)]
        public DirectionEnum[] Tips = System.Array.Empty<DirectionEnum>();
        [MaxCount(MaxBlocks)]
        public BlockLayout[] Blocks = System.Array.Empty<BlockLayout>();
        /// <summary>Materials for the trapdoor pairs are drawn at random.</summary>
        public bool RandomiseTrapdoors;

        public int RowCount => Rows.Length;

        /// <summary>The grid's cells (rows × the longest row) stay within <see cref="MaxCells"/>; no row is missing.</summary>
        public string? LimitProblem(string at)
        {
            for (int r = 0; r < Rows.Length; r++)
                if (Rows[r] is null) return "field '" + at + "Rows[" + r + "]' is empty";
            long cells = (long)RowCount * ColumnCount;
            return cells > MaxCells ? "field '" + at + "Rows' spans " + cells + " cells, the limit is " + MaxCells : null;
        }
        public int ColumnCount => Rows.Length == 0 ? 0 : Rows.Max(r => r.Length);

        /// <summary>The character at a cell, '-' outside the grid.</summary>
        public char At(int row, int col) => row >= 0 && row < Rows.Length && col >= 0 && col < Rows[row].Length ? Rows[row][col] : '-';

        public static bool IsTile(char c) => c != '-' && c != ' ';

        /// <summary>The trapdoor pairs by their two letters.</summary>
        public static readonly (char a, char b)[] TrapdoorPairs = { ('T', 't'), ('V', 'v') };

        private int Count(char c) => Rows.Sum(r => r.Count(x => x == c));

        /// <summary>Why the board cannot be played to its end, or none.</summary>
        public string? Problem()
        {
            if (CommandSize <= 0) return "it has no command slot";
            if (Count('O') == 0) return "it has no start tile";
            if (Count('D') != 1) return "it needs exactly one destination tile";
            foreach (var (a, b) in TrapdoorPairs)
            {
                int na = Count(a), nb = Count(b);
                if (na + nb > 0 && (na != 1 || nb != 1)) return "the trapdoor '" + a + "' has no matching pair";
            }
            foreach (var block in Blocks)
            {
                if (block.Tiles.Length == 0) return "a block has no tile";
                foreach (var cell in block.Tiles)
                    if (cell.Length != 2 || !IsTile(At(cell[0], cell[1]))) return "a block names a cell without a tile";
                if (block.Button is { } btn && (btn.Length != 2 || At(btn[0], btn[1]) != 'B')) return "a block's button is not on a button tile";
            }
            for (int r = 0; r < Rows.Length; r++)
                for (int c = 0; c < Rows[r].Length; c++)
                    if (Rows[r][c] == 'B' && !Blocks.Any(b => b.Button is { Length: 2 } x && x[0] == r && x[1] == c))
                        return "a button unlocks nothing";
            return null;
        }

        /// <summary>The board-local position of a cell's centre (the board's middle at the origin).</summary>
        public System.Numerics.Vector3 CellPosition(int row, int col) =>
            new((col - (ColumnCount - 1) / 2f) * Spacing, 0f, ((RowCount - 1) / 2f - row) * Spacing);
    }
}
