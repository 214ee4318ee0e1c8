using System.Numerics;
using Velk.Jigsaw;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Jigsaw;

/// <summary>Whole jigsaws played by a scripted finger: the fly-in, drags, snaps and joins, the end's glide and confetti.</summary>
public class JigsawPlayTests
{
    /// <summary>
    /// Drags the group holding the top-left piece to the middle, then every other group to its place beside it, one at a
    /// time, until one group holds every piece.
    /// </summary>
    private static void Solve(JigsawRig rig)
    {
        var puzzle = rig.Puzzle;
        int rows = puzzle.Rows, cols = puzzle.Columns;
        PuzzlePiece Piece(int index) => puzzle.CompoundPuzzlePieces.SelectMany(c => c.puzzlePieces).First(p => p.PuzzleIndex == index);
        var anchor = Piece(0);
        var centre = Camera.Main!.Transform.Position;
        rig.Drag(anchor, new Vector3(centre.X - (cols - 1) / 2f, centre.Y + (rows - 1) / 2f, 0f));
        rig.Host.StepSeconds(0.4f);
        for (int attempt = 0; attempt < 4 * rows * cols && puzzle.CompoundPuzzlePieces.Count > 1; attempt++)
        {
            var home = puzzle.CompoundPuzzlePieces.First(c => c.puzzlePieces.Contains(anchor));
            var others = puzzle.CompoundPuzzlePieces.Where(c => c != home).ToList();
            // A group whose cells other groups cover waits: the next one is tried first.
            var other = others[attempt % others.Count];
            var piece = other.puzzlePieces[0];
            var a = anchor.Transform.Position;
            var target = new Vector3(a.X + (piece.ColumnIndex - anchor.ColumnIndex), a.Y - (piece.RowIndex - anchor.RowIndex), 0f);
            var held = rig.Drag(piece, target);
            rig.Host.StepSeconds(0.4f);
            Assert.True(held is null || held == other, "the press lifts the group under the finger");
        }
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    public void A_whole_puzzle_flies_in_is_put_together_by_drags_and_ends_with_the_glide_and_confetti(int across, int down)
    {
        using var rig = new JigsawRig();
        rig.Open(across, down);
        var puzzle = rig.Puzzle;
        Assert.Equal(across * down, puzzle.CompoundPuzzlePieces.Count);
        Assert.Equal((down, across), (puzzle.Rows, puzzle.Columns));
        // During the entry every group ignores touches and the walls are off.
        rig.Host.StepSeconds(0.3f);
        Assert.All(puzzle.CompoundPuzzlePieces, c => Assert.False(c.inputActive));
        Assert.False(puzzle.ScreenEdgeCollidersActive);
        rig.UntilFlownIn();
        Assert.True(puzzle.ScreenEdgeCollidersActive);
        Assert.All(puzzle.CompoundPuzzlePieces, c => Assert.True(c.inputActive));
        Assert.Contains("activity_start:activity_name=jigsaw", rig.Analytics.Events);
        // The fit of the camera: the screen shows three times the puzzle's area, or more when the pieces need room.
        var cam = Camera.Main!;
        Assert.True(cam.OrthographicSize >= 0.5f * MathF.Sqrt(across * down * 3f / cam.Aspect) - 1e-3f);
        Assert.Equal(JigsawScatter.Make(across, down, cam.Aspect).OrthographicSize, cam.OrthographicSize, 3);

        Solve(rig);
        Assert.Single(puzzle.CompoundPuzzlePieces);
        Assert.Equal(across * down - 1, puzzle.JoinCount);
        var whole = puzzle.CompoundPuzzlePieces[0];
        Assert.Equal(MathF.Pow(2, across * down - 1), whole.RgdBody2D!.Mass);
        Assert.True(puzzle.IsComplete);
        Assert.Contains("activity_complete:activity_name=jigsaw", rig.Analytics.Events);
        Assert.False(whole.inputActive);
        Assert.False(puzzle.ScreenEdgeCollidersActive);

        rig.Host.StepSeconds(4.5f);
        Assert.True(puzzle.GlideFinished);
        // The finished picture fills the screen but for a margin of 0.1 of the half-height on its limiting sides.
        float s = cam.OrthographicSize, w = 2f * s * cam.Aspect - 0.2f * s, h = 2f * s - 0.2f * s;
        float scale = (float)across / down > w / h ? w / across : h / down;
        Assert.Equal(scale, whole.Transform.LocalScale.X, 3);
        var centre = whole.puzzlePieces.Aggregate(Vector3.Zero, (acc, p) => acc + p.Transform.Position) / whole.puzzlePieces.Count;
        Assert.True(MathF.Abs(centre.X - cam.Transform.Position.X) < 1e-3f && MathF.Abs(centre.Y - cam.Transform.Position.Y) < 1e-3f, $"centred: {centre}");
        var manager = rig.Puzzle.GameObject.GetComponent<JigsawPieceManager>()!;
        Assert.Equal(4, manager.ConfettiBursts);
        var sounds = rig.App.Logs.Lines.Select(l => l.message).Where(m => m.StartsWith("JigsawAudioHandler - ", StringComparison.Ordinal)).ToList();
        var spouts = sounds.Where(m => m.Contains("confetti_spout_0", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, spouts.Count);
        for (int i = 1; i < spouts.Count; i++) Assert.NotEqual(spouts[i - 1], spouts[i]);
        var placements = sounds.Where(m => m.Contains("placement_0", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(placements);
        for (int i = 1; i < placements.Count; i++) Assert.NotEqual(placements[i - 1], placements[i]);
        Assert.Contains(sounds, m => m.EndsWith("puzzle_complete", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.App.Logs.Lines, l => l.type is LogType.Error or LogType.Exception);
    }
}
