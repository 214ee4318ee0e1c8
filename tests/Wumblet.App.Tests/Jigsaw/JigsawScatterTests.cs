/*
 * Opens puzzles at several window and grid sizes, lets the pieces fly in and checks where they
 * come to rest. Footprint gives each piece a box in world units, which is held against the
 * camera's view, the board and the other boxes; the preview button is compared in pixels, after
 * OnScreen has projected the box. Faults are gathered in one list, so a failing layout reports all
 * its misplaced pieces at once.
 */
using System.Drawing;
using System.Numerics;
using Velk.Jigsaw;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.App.Tests.Layout;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Jigsaw;

/// <summary>
/// A new puzzle's pieces, once they have flown in, each lie on their own: none over another, over the board in the
/// middle (where the finished picture goes), off the screen or under the preview button, at every window shape and
/// grid size.
/// </summary>
public class JigsawScatterTests
{
    /// <summary>The screen-aligned box of a piece's outline (its cell and a tab on every side) turned by its tilt.</summary>
    private static RectangleF Footprint(PuzzlePiece piece)
    {
        var p = piece.Transform.Position;
        var r = piece.Transform.Rotation;
        // A cell is one unit wide, so its edge lies 0.5 from the centre and a tab's tip TabReach
        // beyond that.
        float tab = 0.5f + JigsawMaskSet.TabReach, knob = JigsawMaskSet.KnobRadius;
        var outline = new List<Vector2>();
        // The four sign pairs give twelve points: the cell's corners, and two points at each tab's
        // tip, KnobRadius to either side of its axis.
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sy in new[] { -1f, 1f })
            {
                outline.Add(new Vector2(0.5f * sx, 0.5f * sy));
                outline.Add(new Vector2(tab * sx, knob * sy));
                outline.Add(new Vector2(knob * sx, tab * sy));
            }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var o in outline)
        {
            var w = Vector3.Transform(new Vector3(o, 0f), r);
            minX = MathF.Min(minX, p.X + w.X); maxX = MathF.Max(maxX, p.X + w.X);
            minY = MathF.Min(minY, p.Y + w.Y); maxY = MathF.Max(maxY, p.Y + w.Y);
        }
        // World y grows upward, so Top holds the smallest y and Bottom the largest. This keeps the
        // height positive, as Contains and IntersectsWith need; view and board are built the same
        // way.
        return RectangleF.FromLTRB(minX, minY, maxX, maxY);
    }

    private static RectangleF OnScreen(Camera cam, RectangleF world)
    {
        var a = cam.WorldToScreenPoint(new Vector3(world.Left, world.Top, 0f));
        var b = cam.WorldToScreenPoint(new Vector3(world.Right, world.Bottom, 0f));
        return RectangleF.FromLTRB(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    [Theory]
    [InlineData(1280, 720, 3, 2)]
    [InlineData(1280, 720, 4, 3)]
    [InlineData(1280, 720, 6, 4)]
    [InlineData(1024, 768, 3, 2)]
    [InlineData(1024, 768, 4, 3)]
    [InlineData(1024, 768, 6, 4)]
    [InlineData(2520, 1080, 3, 2)]
    [InlineData(2520, 1080, 4, 3)]
    [InlineData(2520, 1080, 6, 4)]
    [InlineData(1920, 1080, 6, 4)]
    public void Flown_in_pieces_lie_apart_off_the_board_and_inside_the_screen(int width, int height, int across, int down)
    {
        using var rig = new JigsawRig(width: width, height: height);
        rig.Open(across, down);
        rig.UntilFlownIn();
        rig.Host.StepSeconds(1f);
        var puzzle = rig.Puzzle;
        var cam = Camera.Main!;
        // The orthographic size is half the view's height, so half its width is s * a. The board
        // is measured in cells: 4 by 3 reaches 2 units sideways and 1.5 up and down from the
        // camera.
        float s = cam.OrthographicSize, a = cam.Aspect;
        var c = cam.Transform.Position;
        var view = RectangleF.FromLTRB(c.X - s * a, c.Y - s, c.X + s * a, c.Y + s);
        var board = RectangleF.FromLTRB(c.X - across / 2f, c.Y - down / 2f, c.X + across / 2f, c.Y + down / 2f);
        var eye = GameObject.FindAllInScenes<JigsawPuzzleController>().Single().EyeButton!.GetComponent<RectTransform>()!;
        var eyeRect = ControlMap.ScreenRect(eye, eye.GetComponentInParent<Canvas>()?.EventCamera);

        // A group with more than one piece fails here, so pieces that joined while flying in are
        // caught before any box is compared.
        var pieces = puzzle.CompoundPuzzlePieces.Select(g => Assert.Single(g.puzzlePieces)).ToList();
        Assert.Equal(across * down, pieces.Count);
        var boxes = pieces.Select(Footprint).ToList();
        var problems = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
        {
            string name = $"piece {pieces[i].PuzzleIndex} at {boxes[i]}";
            if (!view.Contains(boxes[i])) problems.Add(name + " reaches off the screen " + view);
            if (boxes[i].IntersectsWith(board)) problems.Add(name + " lies over the board " + board);
            if (OnScreen(cam, boxes[i]).IntersectsWith(eyeRect)) problems.Add(name + " lies under the preview button");
            // Starting at i + 1 tests each pair once: 24 pieces give 276 pairs. Boxes that only
            // share an edge do not count as overlapping.
            for (int j = i + 1; j < boxes.Count; j++)
                if (boxes[i].IntersectsWith(boxes[j])) problems.Add(name + $" overlaps piece {pieces[j].PuzzleIndex}");
        }
        Assert.True(problems.Count == 0, $"{width}x{height}, {across} x {down}:\n" + string.Join("\n", problems));
    }
}
