/*
 * Places two bare pieces in a booted app and checks, over a table of offsets, whether SnapTest
 * lets them join; no puzzle is built, so the tolerance is set by hand. A separate test writes
 * unusable descriptor files and expects Load to return no sets and log an error instead of
 * throwing.
 */
using System.Numerics;
using Velk.Jigsaw;
using Velk.MatchingPairs;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Jigsaw;

/// <summary>The neighbour test of two play pieces with the tolerance a built puzzle sets, and the pairs descriptor's reading.</summary>
public class JigsawSnapTests
{
    /// <summary>
    /// The tolerance of 0.33 is a full width, 0.165 to each side of the exact place: 1.16 is 0.16
    /// off and joins, 1.17 is 0.17 off and does not. Each axis is judged by itself, so 0.16 off on
    /// both still joins, although the straight distance is about 0.23. Rows count downward while y
    /// grows upward, so the next row lies at y -1.
    /// </summary>
    public static TheoryData<int, int, int, int, float, float, bool> Cases() => new()
    {
        // this (row, column), other (row, column), other's offset (x, y) from this, joins
        { 0, 0, 0, 1, 1f, 0f, true },
        { 0, 0, 0, 1, 1.16f, 0f, true },
        { 0, 0, 0, 1, 1.17f, 0f, false },
        { 0, 0, 0, 1, 1f, 0.16f, true },
        { 0, 0, 0, 1, 1f, -0.17f, false },
        { 0, 1, 0, 0, -1f, 0f, true },
        { 0, 1, 0, 0, -0.84f, 0f, true },
        { 0, 1, 0, 0, -0.83f, 0f, false },
        { 0, 0, 1, 0, 0f, -1f, true },
        { 0, 0, 1, 0, 0.16f, -1.16f, true },
        { 0, 0, 1, 0, 0f, -1.17f, false },
        { 1, 0, 0, 0, 0f, 1f, true },
        { 0, 0, 0, 1, 0f, 1f, false },   // same row, one unit above: never a vertical join
        { 0, 0, 0, 2, 1f, 0f, false },   // not a neighbour
        { 0, 0, 1, 1, 1f, -1f, false },  // diagonal
        { 0, 0, 0, 1, -1f, 0f, false },  // the right neighbour on the left side
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_piece_joins_a_neighbour_lying_within_a_sixth_of_a_cell_of_its_place(int row, int col, int otherRow, int otherCol, float dx, float dy, bool joins)
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step();
        JigsawRunState.Of(app.Context).SnapTolerance = new Vector2(0.33f, 0.33f);
        PuzzlePiece Piece(int r, int c, Vector2 at)
        {
            var go = new GameObject("piece");
            go.Transform.Position = new Vector3(at, 0f);
            var p = go.AddComponent<PuzzlePiece>();
            (p.RowIndex, p.ColumnIndex) = (r, c);
            return p;
        }
        // The pair lies away from the origin, so only the offset between the pieces may decide the
        // result.
        var a = Piece(row, col, new Vector2(3f, 2f));
        var b = Piece(otherRow, otherCol, new Vector2(3f + dx, 2f + dy));
        // The answer must be the same whichever piece asks, since either one may be the piece that
        // was dragged.
        Assert.Equal(joins, a.SnapTest(b));
        Assert.Equal(joins, b.SnapTest(a));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"sets\": [ { \"assetBundle\": \"NoSuchBundle\" } ] }")]
    [InlineData("{ \"sets\": [ { \"order\": \"first\" } ] }")]
    public void An_unreadable_pairs_descriptor_gives_an_empty_menu_and_an_error(string text)
    {
        using var app = new AppTestHost();
        var path = Path.Combine(app.PersistentDir, "descriptor.json");
        File.WriteAllText(path, text);
        // Load is given a bare name, so the data path must point at the folder just written to,
        // and the cache is cleared so that an earlier read cannot answer instead.
        Application.DataPath = app.PersistentDir;
        AppData.ClearCache();
        var d = MatchPairsDescriptor.Load("descriptor");
        Assert.Empty(d.sets);
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Error && l.message.StartsWith("MatchPairsDescriptor - ", StringComparison.Ordinal));
    }
}
