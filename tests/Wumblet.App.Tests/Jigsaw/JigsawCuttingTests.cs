using Velk.Jigsaw;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Jigsaw;

/// <summary>The edge masks and the cutting: every tab is the exact inverse of its blank, and the cut pieces tile the picture.</summary>
public class JigsawCuttingTests
{
    private const int N = JigsawMaskSet.Size, T = JigsawMaskSet.Third;
    private static readonly JigsawMaskSet Masks = JigsawMaskSet.Create();

    private static byte A(Texture2D t, int i, int j) => t.Pixels[j * t.Width + i].A;

    public static TheoryData<int> Variants() => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_blank_is_the_tab_mirrored_about_the_edge_and_inverted_pixel_for_pixel(int k)
    {
        var tab = Masks.Connectors[k];
        var blank = Masks.Inverted[k];
        int tabPixels = 0;
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++)
            {
                // The piece's own side of the edge is solid in the tab's mask.
                if (i < 2 * T) Assert.Equal(255, A(tab, i, j));
                else if (A(tab, i, j) > 0)
                {
                    tabPixels++;
                    // The tab stays in the neighbour's cell, clear of the cell's corners.
                    Assert.True(i < N - 8 && j >= T + 4 && j < 2 * T - 4, $"tab pixel ({i}, {j}) of variant {k} leaves the neighbour's middle");
                }
                // The point the neighbour's quad has at (4N/3 − 1 − i): the blank there is exactly what the tab is not.
                if (i >= T) Assert.Equal(255, A(blank, i, j) + A(tab, 4 * T - 1 - i, j));
                else Assert.Equal(255, A(blank, i, j));
            }
        Assert.True(tabPixels > 200, $"variant {k} has a tab ({tabPixels} pixels)");
    }

    [Fact]
    public void The_straight_edge_is_solid_to_the_cell_edge_and_clear_beyond_and_the_variants_differ()
    {
        for (int j = 0; j < N; j += 7)
            for (int i = 0; i < N; i++)
                Assert.Equal(i < 2 * T ? 255 : 0, A(Masks.Straight, i, j));
        var shapes = Masks.Connectors.Select(t => string.Concat(t.Pixels.Select(p => (char)('a' + p.A / 32)))).ToArray();
        Assert.Equal(shapes.Length, shapes.Distinct().Count());
    }

    /// <summary>The coverage of a piece at a texel of its quad: the four masks read in their sides' frames.</summary>
    private static double Coverage(JigsawPieceManager m, JigsawEdge e, int i, int j) =>
        A(m.MaskFor(e.LeftEdgeSelfCorrectIndex)!, N - 1 - i, j) / 255.0 * (A(m.MaskFor(e.RightEdgeSelfCorrectIndex)!, i, j) / 255.0)
        * (A(m.MaskFor(e.TopEdgeSelfCorrectIndex)!, j, i) / 255.0) * (A(m.MaskFor(e.BottomEdgeSelfCorrectIndex)!, N - 1 - j, i) / 255.0);

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    public void The_cut_pieces_cover_every_texel_of_the_picture_exactly_once(int across, int down)
    {
        using var rig = new JigsawRig();
        rig.Open(across, down);
        var m = rig.Puzzle.GameObject.GetComponent<JigsawPieceManager>()!;
        Assert.Equal(across * down, m.pieces.Count);
        // World texels of the picture, T to a cell; each lies in the quads of up to 3 × 3 pieces.
        for (int y = 0; y < down * T; y++)
            for (int x = 0; x < across * T; x++)
            {
                double sum = 0;
                foreach (var p in m.pieces)
                {
                    int i = x - (p.Coord.X - 1) * T, j = y - (p.Coord.Y - 1) * T;
                    if (i < 0 || j < 0 || i >= N || j >= N) continue;
                    sum += Coverage(m, p.EdgeSetup, i, j);
                }
                Assert.True(Math.Abs(sum - 1.0) < 1e-9, $"texel ({x}, {y}) is covered {sum} times");
            }
        // Outside the picture nothing is drawn.
        foreach (var p in m.pieces.Where(p => p.Coord.X == 0))
            Assert.Equal(0.0, Coverage(m, p.EdgeSetup, T - 1, N / 2));
    }

    [Fact]
    public void The_first_puzzle_of_a_run_takes_the_mask_variants_in_turn_and_neighbours_hold_opposite_indices()
    {
        using var rig = new JigsawRig();
        rig.Open(3, 2);
        var m = rig.Puzzle.GameObject.GetComponent<JigsawPieceManager>()!;
        var e = m.pieces.Select(p => p.EdgeSetup).ToArray(); // bottom row first, left to right
        Assert.Equal(new[] { 1, 2, 0, 4, 5, 0 }, e.Select(x => Math.Abs(x.RightEdgeSelfCorrectIndex)));
        Assert.Equal(new[] { 1, 2, 3, 0, 0, 0 }, e.Select(x => Math.Abs(x.TopEdgeSelfCorrectIndex)));
        for (int k = 0; k < 6; k++)
        {
            int a = k % 3, d = k / 3;
            Assert.Equal(a > 0 ? -e[k - 1].RightEdgeSelfCorrectIndex : 0, e[k].LeftEdgeSelfCorrectIndex);
            Assert.Equal(d > 0 ? -e[k - 3].TopEdgeSelfCorrectIndex : 0, e[k].BottomEdgeSelfCorrectIndex);
        }
        var run = JigsawRunState.Of(rig.App.Context);
        Assert.Equal((6, 6), (run.HorizontalIndexCounter, run.VerticalIndexCounter));
    }

    [Fact]
    public void A_single_column_has_no_side_tabs_but_still_advances_the_counter()
    {
        using var rig = new JigsawRig();
        rig.Open(1, 3);
        var m = rig.Puzzle.GameObject.GetComponent<JigsawPieceManager>()!;
        Assert.All(m.pieces, p => Assert.Equal((0, 0), (p.EdgeSetup.LeftEdgeSelfCorrectIndex, p.EdgeSetup.RightEdgeSelfCorrectIndex)));
        Assert.Equal(3, JigsawRunState.Of(rig.App.Context).HorizontalIndexCounter);
    }
}
