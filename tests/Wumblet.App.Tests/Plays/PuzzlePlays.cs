/*
 * Plays the jigsaw and the matching pairs from the hub's puzzles section to their end and home.
 * Both pick the first difficulty, tap a tile once to download its content and again to open it,
 * then solve the board from its own data: piece rows and columns for the jigsaw, pair values for
 * the cards. The jigsaw leaves through the tick and end panel, the pairs through the reward wheel.
 */
using System.Numerics;
using Velk.Jigsaw;
using Wumblet.App.Activities.Jigsaw;
using Tallowick.Reader;
using Velk.MatchingPairs;
using Wumblet.App.Hub;
using Wumblet.App.Reader;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Plays;

/// <summary>The puzzles of creative play, from the hub's sign to their end and home, as a child plays them.</summary>
public sealed class PuzzlePlays
{
    private const string Puzzles = "SCN_CreativePlay_Puzzles";

    /// <summary>Presses a point of the piece's cell that no group nearer the camera covers and drags it so that the piece comes to <paramref name="to"/>.</summary>
    private static void DragPiece(ChildRoad road, PuzzleController puzzle, PuzzlePiece piece, Vector3 to)
    {
        // Pieces move as groups, so the group holding this piece is what may be covered by others.
        var owner = puzzle.CompoundPuzzlePieces.First(c => c.puzzlePieces.Contains(piece));
        var p = piece.Transform.Position;
        // Grips are tried in this order, the middle first. If all seven are covered no touch is
        // sent, and the caller's loop goes on to its next attempt.
        foreach (var (ox, oy) in new[] { (0f, 0f), (0.3f, 0f), (-0.3f, 0f), (0f, 0.3f), (0f, -0.3f), (0.3f, 0.3f), (-0.3f, -0.3f) })
        {
            var grip = new Vector3(ox, oy, 0f);
            var w = p + grip;
            // A smaller Z is nearer the camera, and a piece is taken to reach 0.56 of its scale
            // each way. With a covering piece of scale 1 centred 0.4 to the right, the middle
            // (0.4) and the right grip (0.1) are covered, but the left grip (0.7) is free.
            bool covered = puzzle.CompoundPuzzlePieces.Any(c => c != owner && c.Transform.Position.Z < owner.Transform.Position.Z
                && c.puzzlePieces.Any(q => MathF.Abs(q.Transform.Position.X - w.X) < 0.56f * q.Transform.LossyScale.X && MathF.Abs(q.Transform.Position.Y - w.Y) < 0.56f * q.Transform.LossyScale.Y));
            if (covered) continue;
            // The grip's offset is added to the target too, so the piece's centre lands on it: a
            // piece at (2, 1) held at (-0.3, 0) and meant for (5, 3) is dragged from (1.7, 1) to
            // (4.7, 3).
            road.DragWorld(Camera.Main!, new Vector3(w.X, w.Y, 0f), new Vector3(to.X + ox, to.Y + oy, 0f), steps: 6, hold: 0);
            return;
        }
    }

    [Fact]
    public void Jigsaw_a_small_puzzle_is_put_together_by_drags_its_tick_opens_the_end_panel_and_home_leads_to_the_hub()
    {
        using var road = new ChildRoad();
        road.TapSign(Puzzles);
        road.UntilScene(Puzzles);
        road.Seconds(3f);
        road.Stop("the puzzles section");
        road.Tap("Menu");                                  // the carousel's first page: the jigsaw
        road.UntilScene(JigsawScenes.MenuScene);
        road.Seconds(3f);
        road.Stop("the jigsaw menu");

        var menu = GameObject.FindInScenes<JigsawMenuController>()!;
        road.Tap(menu.difficultyButtons[0].GetComponentInChildren<Wumblet.Engine.UI.Button>()!);   // the smallest grid, 3 x 2
        var tile = menu.tiles[0];
        road.Tap(tile.Button!);
        road.UntilLoaded(() => tile.DownloadButton!.IsContentAvailable, "the picture downloads");
        road.Seconds(0.5f);
        road.Tap(tile.Button!);
        road.UntilScene(JigsawScenes.PuzzleScene);
        PuzzleController Puzzle() => road.App.Context.GetInstance<PuzzleController>()!;
        // Six groups mean that each piece of the 3 x 2 grid still stands alone.
        road.UntilLoaded(() => road.App.Context.GetInstance<PuzzleController>() is { CompoundPuzzlePieces.Count: 6 }, "a 3 x 2 puzzle is built");
        var puzzle = Puzzle();
        road.Until(() => puzzle.animatedInCount == puzzle.PuzzleCount, 10f, "every piece flies in");
        road.Seconds(0.5f);

        // The top-left piece to the middle, then every other group beside it.
        PuzzlePiece Piece(int index) => puzzle.CompoundPuzzlePieces.SelectMany(c => c.puzzlePieces).First(p => p.PuzzleIndex == index);
        var anchor = Piece(0);
        var centre = Camera.Main!.Transform.Position;
        // With cells one unit wide, the top-left of three columns and two rows lies 1 left of and
        // 0.5 above the middle, so the whole picture builds up centred.
        DragPiece(road, puzzle, anchor, new Vector3(centre.X - 1f, centre.Y + 0.5f, 0f));
        road.Seconds(0.4f);
        // Five joins are enough for six pieces; the remaining attempts make up for drags that did
        // not join.
        for (int attempt = 0; attempt < 24 && puzzle.CompoundPuzzlePieces.Count > 1; attempt++)
        {
            // Looked up anew each time, because a join changes the groups.
            var home = puzzle.CompoundPuzzlePieces.First(c => c.puzzlePieces.Contains(anchor));
            var others = puzzle.CompoundPuzzlePieces.Where(c => c != home).ToList();
            // The index moves on with the attempt, so a group that failed to join is not simply
            // tried again at once.
            var piece = others[attempt % others.Count].puzzlePieces[0];
            var a = anchor.Transform.Position;
            // Columns run right and rows run down: with the anchor (column 0, row 0) at (4, 2),
            // the piece in column 2, row 1 belongs at (6, 1).
            DragPiece(road, puzzle, piece, new Vector3(a.X + (piece.ColumnIndex - anchor.ColumnIndex), a.Y - (piece.RowIndex - anchor.RowIndex), 0f));
            road.Seconds(0.4f);
        }
        Assert.Single(puzzle.CompoundPuzzlePieces);
        Assert.True(puzzle.IsComplete, "the picture is whole");
        road.Until(() => puzzle.GlideFinished, 6f, "the finished picture glides to the middle");
        road.Stop("the finished jigsaw");

        road.TickThenHome();
        road.AssertClean();
    }

    [Fact]
    public void Matching_pairs_every_pair_is_turned_and_the_wheel_leads_home()
    {
        using var road = new ChildRoad();
        road.TapSign(Puzzles);
        road.UntilScene(Puzzles);
        road.Seconds(3f);
        road.Tap("RightArrow/Face");                       // the carousel's second page: the pairs
        road.Seconds(1.5f);
        road.Tap("Menu");
        road.UntilScene(JigsawScenes.PairsMenuScene);
        road.Seconds(3f);
        road.Stop("the pairs menu");

        var menu = GameObject.FindInScenes<MatchingPairsMenuController>()!;
        road.Tap(menu.difficultyButtons[0].GetComponentInChildren<Wumblet.Engine.UI.Button>()!);
        var tile = menu.menuItems[0];
        road.Tap(tile.Button!);
        road.UntilLoaded(() => menu.contentController.GetIsContentCached("velk_book_pairsgame"), "the set downloads");
        road.Seconds(0.5f);
        road.Tap(tile.Button!);
        // Six cards make three pairs; the page must also have finished its transition, or the
        // cards could still be moving.
        road.UntilLoaded(() => StoryPageBuilder.Instance is { IsInTransitionProcess: false } page && page.GameObject.GetComponent<PairsBoard>() is { Cards.Count: 6 }, "the board opens");
        road.Seconds(1.5f);
        road.Stop("the pairs board");
        var board = StoryPageBuilder.Instance!.GameObject.GetComponent<PairsBoard>()!;
        // Grouping by pair turns matching cards one after the other, so no mismatch is played.
        foreach (var group in board.Cards.GroupBy(c => c.Pair).ToList())
        {
            foreach (var card in group) TapCard(road, card);
            road.Seconds(0.3f);
        }
        Assert.True(board.IsComplete, "every pair is found");
        road.SpinWheelThenHome();
        road.AssertClean();
    }

    /// <summary>
    /// Taps the middle of the card's back as the page's camera shows it. Unlike the road's Tap, it
    /// does not check that the touch reaches the card; a missed one shows only when the board is
    /// not complete.
    /// </summary>
    private static void TapCard(ChildRoad road, PairsCard card)
    {
        var page = StoryPageBuilder.Instance!;
        var r = page.GetUIElement(card.Back)!.GetWorldRect();
        road.TapAt(ChildRoad.ScreenOf(page.PageCamera!, new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0)));
        road.Host.Step(2);
    }
}
