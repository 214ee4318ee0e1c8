using System.Numerics;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>Headless plays of the bin: shapes and the glued picture thrown away along arcs, and the one undo within the undo panel's time.</summary>
public class TrashTests
{
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.03f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>The screen point of a bin's centre (pixels, origin bottom-left).</summary>
    private static Vector2 BinScreen(bool left)
    {
        float s = Bin.CanvasScale;
        var c = new Vector2(70f, 30f);
        return left ? c / s : new Vector2((Bin.CanvasWidth - c.X) / s, c.Y / s);
    }

    /// <summary>Finger 0 carries what it holds from <paramref name="from"/> (world) onto a bin, waits there and lets go.</summary>
    private static void DropOnBin(MoveRig m, Vector2 from, bool left)
    {
        var target = MoveRig.WorldOf(BinScreen(left));
        m.Drag(0, from, target, steps: 10);
        m.Step(3);
        Assert.True(m.Bin.trashing, "the bin stands open under the finger");
        m.Up(0, target);
        m.Step(2);
    }

    private static GameObject UndoButton(CollageCanvas canvas) => canvas.tempUndoTrashPanel!.GameObject.Transform.Find("UndoTrashButton")!.GameObject;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shapes_dropped_on_the_bin_fly_into_it_and_the_undo_panel_on_that_side_brings_them_back_once(bool left)
    {
        using var m = new MoveRig();
        var canvas = m.Canvas;
        var big = m.Cut(new Vector2(left ? -2f : 2f, 0.5f), 2.6f);
        var small = m.Cut(new Vector2(left ? -2.2f : 2.2f, 0.6f), 0.7f, tissue: 1);   // rests on the big one
        var stays = m.Cut(new Vector2(0f, 2.3f), 0.8f, tissue: 2);
        m.Step();
        var grip = new Vector2(left ? -3f : 3f, -0.5f);
        var bigAt = MoveRig.Position(big);
        var smallAt = MoveRig.Position(small);
        Assert.Equal(0, StoredSettings.GetInt(CollageCanvas.TrashingFiguredOutKey));
        DropOnBin(m, grip, left);
        Assert.Equal(left, m.Bin.OnLeft);
        Assert.Equal(CollageCanvas.TrashContent.ShapesSelection, canvas.trashContent);
        Assert.Equal(new[] { stays }, canvas.cutoutShapes);
        Assert.Equal(1, StoredSettings.GetInt(CollageCanvas.TrashingFiguredOutKey));

        // The shapes leave one after the other, shrink no further than 3 units, and end inactive in the bin; the lid
        // closes and a second later the undo panel rises on the bin's side.
        m.Seconds(0.7f);
        Assert.False(big.gameObject.ActiveSelf);
        Assert.False(small.gameObject.ActiveSelf);
        Assert.False(canvas.tempUndoTrashPanel!.GameObject.ActiveSelf);
        m.Seconds(1.2f);
        Assert.True(canvas.tempUndoTrashPanel.GameObject.ActiveSelf);
        Assert.Equal(left ? -TrashUiX : TrashUiX, canvas.tempUndoTrashPanel.rect!.AnchoredPosition.X);
        m.Seconds(1f);
        Assert.Equal(0f, canvas.tempUndoTrashPanel.rect.AnchoredPosition.Y, 3);
        Assert.False(m.Bin.trashAnimInProgress);

        // Undo: both fly back to where their drag began, in their old stacking among the loose shapes.
        m.Rig.Tap(CreativePlayRig.ScreenCentre(UndoButton(canvas)));
        m.Seconds(2f);
        Assert.True(big.gameObject.ActiveSelf);
        Near(bigAt, MoveRig.Position(big));
        Near(smallAt, MoveRig.Position(small));
        Assert.Equal(canvas.cutoutShapes.OrderBy(s => s.sortingOrder), canvas.cutoutShapes);
        Assert.Equal(new HashSet<CutoutShape> { big, small, stays }, canvas.cutoutShapes.ToHashSet());
        Assert.Equal(Vector3.One, big.gameObject.Transform.LocalScale);
        Assert.False(canvas.tempUndoTrashPanel.GameObject.ActiveSelf);

        // A second undo has nothing left to bring back.
        canvas.UndoTrash();
        m.Seconds(2f);
        Assert.Equal(3, canvas.cutoutShapes.Count);
    }

    private const float TrashUiX = Wumblet.App.Activities.CreativePlay.TrashUi.PanelX;

    [Fact]
    public void After_the_undo_panel_has_gone_the_throw_stays_in_the_bin()
    {
        using var m = new MoveRig();
        var canvas = m.Canvas;
        var shape = m.Cut(new Vector2(2f, 0f), 1.5f);
        m.Step();
        DropOnBin(m, new Vector2(2f, 0f), left: false);
        m.Seconds(3f);
        var buttonAt = CreativePlayRig.ScreenCentre(UndoButton(canvas));
        Assert.True(canvas.tempUndoTrashPanel!.GameObject.ActiveSelf);
        m.Seconds(CollageCanvas.UndoPanelSeconds);
        Assert.False(canvas.tempUndoTrashPanel.GameObject.ActiveSelf);
        m.Rig.Tap(buttonAt);
        m.Seconds(2f);
        Assert.False(shape.gameObject.ActiveSelf);
        Assert.Empty(canvas.cutoutShapes);
    }

    private static MoveToolState.Selection Held(params CutoutShape[] shapes)
    {
        var grip = MoveRig.Position(shapes[0]) + new Vector2(0.1f, 0.1f);
        return new MoveToolState.Selection(shapes)
        {
            dragOffsets = shapes.Select(s => grip - MoveRig.Position(s)).ToList(),
            initInputWorldPos = grip,
            currFingerScreenPos = new Vector2(Screen.Width - 40f, 30f),
        };
    }

    [Fact]
    public void A_new_throw_or_a_cleared_canvas_destroys_the_old_trash_and_restored_shapes_keep_to_the_limit()
    {
        using var m = new MoveRig();
        var canvas = m.Canvas;

        // A second throw destroys the first one's shapes for good: object, mesh, shadow and highlight.
        var first = m.Cut(new Vector2(-1f, 0f), 1f);
        first.HighlightOutline(canvas.dashedLineMaterial!, Color.White, 0.15f, 0f);
        var second = m.Cut(new Vector2(1f, 0f), 1f);
        canvas.TrashSelection(Held(first));
        m.Seconds(2.5f);
        var (mesh, shadow, highlight) = (first.mesh, first.shadow!.gameObject, first.highlight!.gameObject);
        canvas.TrashSelection(Held(second));
        m.Step();
        Assert.False(first.gameObject.Exists());
        Assert.False(mesh.Exists());
        Assert.False(shadow.Exists());
        Assert.False(highlight.Exists());
        Assert.True(second.gameObject.Exists());

        // Clearing the canvas empties the trash: undo brings nothing of the earlier picture back.
        m.Seconds(2.5f);
        Assert.True(canvas.tempUndoTrashPanel!.GameObject.ActiveSelf);
        m.Rig.TapUi("ClearButton");
        Assert.False(second.gameObject.Exists());
        Assert.Equal(CollageCanvas.TrashContent.Empty, canvas.trashContent);
        canvas.UndoTrash();
        m.Seconds(2f);
        Assert.Empty(canvas.cutoutShapes);
        Assert.False(canvas.tempUndoTrashPanel.GameObject.ActiveSelf);

        // Cleared while a throw is still flying: the flight stops and the bin is free for the next drag.
        var flying = m.Cut(new Vector2(0f, 1f), 1f);
        canvas.TrashSelection(Held(flying));
        m.Step(3);
        Assert.True(m.Bin.trashAnimInProgress);
        canvas.ClearCanvas();
        m.Step();
        Assert.False(m.Bin.trashAnimInProgress);
        Assert.False(flying.gameObject.Exists());
        Assert.Null(GameObject.Find("TrashFlight"));

        // Cleared while an undo is bringing a shape back: it does not land on the new picture.
        var returning = m.Cut(new Vector2(0f, -1f), 1f);
        canvas.TrashSelection(Held(returning));
        m.Seconds(2.5f);
        canvas.UndoTrash();
        m.Seconds(0.3f);
        Assert.True(returning.gameObject.ActiveSelf, "on its way back");
        canvas.ClearCanvas();
        m.Seconds(1.5f);
        Assert.False(returning.gameObject.Exists());
        Assert.Empty(canvas.cutoutShapes);

        // A shape brought back while the canvas is at its limit makes the oldest loose piece go, as a new cut would.
        canvas.maxCutOutShapes = 3;
        var a = m.Cut(new Vector2(-3f, 0f), 1f);
        var b = m.Cut(new Vector2(-1f, 0f), 1f);
        canvas.TrashSelection(Held(b));
        m.Seconds(2.5f);
        var c = m.Cut(new Vector2(1f, 0f), 1f);
        var d = m.Cut(new Vector2(3f, 0f), 1f);
        canvas.UndoTrash();
        m.Seconds(2f);
        Assert.Equal(3, canvas.cutoutShapes.Count);
        Assert.Equal(new HashSet<CutoutShape> { b, c, d }, canvas.cutoutShapes.ToHashSet());
        Assert.False(a.gameObject.Exists());
    }

    [Fact]
    public void The_glued_picture_is_dragged_and_turned_within_the_view_thrown_away_with_finger_0_and_brought_back()
    {
        using var m = new MoveRig();
        var canvas = m.Canvas;
        // A corner of the paper clear of the tool menu's buttons.
        var paper = new Vector2(-3.5f, -3.9f);

        // Nothing glued: a drag on the paper moves nothing and logs nothing.
        m.Drag(0, paper, paper + new Vector2(2f, 1f));
        m.Up(0, paper + new Vector2(2f, 1f));
        m.Step(2);
        Assert.Equal(Vector3.Zero, canvas.Transform.Position);
        Assert.False(m.Rig.App.Logs.Contains("CanvasDragStart("));

        // Glue two shapes, as painting with strokes leaves them: in the canvas, no longer loose.
        var s1 = m.Cut(new Vector2(-1f, 0f), 1.2f);
        var s2 = m.Cut(new Vector2(1.5f, 0.5f), 1f);
        canvas.GlueShapesTogether();
        canvas.cutoutShapes.Clear();
        m.Step();

        // One finger moves the picture without turning it; the position stays within the view, and the border shows
        // while the finger is out towards the edge.
        m.Seconds(0.5f);
        var grip = new Vector2(-4f, -1.5f);
        m.Drag(0, grip, grip + new Vector2(3f, 0f));
        Near(new Vector2(3f, 0f), new Vector2(canvas.Transform.Position.X, canvas.Transform.Position.Y));
        Assert.Equal(0f, canvas.Transform.EulerAngles.Z, 2);
        var border = GameObject.FindAllInScenes<Image>(true).Single(i => i.GameObject.Name == "CanvasBorder").GameObject;
        Assert.False(border.ActiveSelf);
        m.Move(0, grip + new Vector2(12f, 0f));
        m.Step(2);
        float limit = 5f * Screen.Width / Screen.Height;
        Assert.Equal(limit, canvas.Transform.Position.X, 2);
        Assert.True(border.ActiveSelf, "carried towards the edge, the border shows");
        m.Move(0, grip + new Vector2(3f, 0f));
        m.Step(2);
        Assert.False(UIMenu.Instance!.showingCanvasBorder);
        m.Seconds(0.3f);
        Assert.False(border.ActiveSelf);
        m.Up(0, grip + new Vector2(3f, 0f));
        m.Step(2);

        // Two fingers turn it by 45 degrees about their midpoint.
        m.Seconds(0.5f);
        var mid = new Vector2(-3f, -1f);
        Vector2 F(float degrees, int finger)
        {
            float a = degrees * MathF.PI / 180f + (finger == 1 ? MathF.PI : 0f);
            return mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.2f;
        }
        var before = canvas.Transform.Position;
        m.Down(0, F(0f, 0));
        m.Step(2);
        m.Down(1, F(0f, 1));
        m.Step(2);
        for (int k = 1; k <= 5; k++)
        {
            m.Move(0, F(9f * k, 0));
            m.Move(1, F(9f * k, 1));
            m.Step();
        }
        m.Step();
        Assert.Equal(45f, canvas.Transform.EulerAngles.Z, 1);
        var turned = mid + Rotate(new Vector2(before.X, before.Y) - mid, 45f);
        Near(turned, new Vector2(canvas.Transform.Position.X, canvas.Transform.Position.Y), 0.05f);
        // Lifting one finger and moving the other goes on without a jump.
        m.Up(1, F(45f, 1));
        m.Step(2);
        var kept = canvas.Transform.Position;
        m.Move(0, F(45f, 0) + new Vector2(0.5f, 0f));
        m.Step(2);
        Near(new Vector2(kept.X + 0.5f, kept.Y), new Vector2(canvas.Transform.Position.X, canvas.Transform.Position.Y), 0.05f);
        Assert.Equal(45f, canvas.Transform.EulerAngles.Z, 1);
        m.Up(0, F(45f, 0) + new Vector2(0.5f, 0f));
        m.Step(2);
        var dragStartPos = canvas.Transform.Position;
        var dragStartTurn = canvas.Transform.EulerAngles.Z;

        // Finger 0 carries the picture onto the bin: the glued content goes, the canvas stands back at zero.
        m.Seconds(0.5f);
        DropOnBin(m, paper, left: false);
        Assert.Equal(CollageCanvas.TrashContent.GluedOnCanvas, canvas.trashContent);
        Assert.Empty(canvas.gluedShapes);
        Assert.Equal(Vector3.Zero, canvas.Transform.Position);
        m.Seconds(0.5f);
        Assert.False(canvas.trashedGluedParentGO!.ActiveSelf);
        m.Seconds(1.5f);
        Assert.True(canvas.tempUndoTrashPanel!.GameObject.ActiveSelf);

        // Undo puts the picture back where that drag began, glued.
        canvas.UndoTrash();
        m.Seconds(1f);
        Assert.Equal(new[] { s1, s2 }, canvas.gluedShapes);
        Assert.All(canvas.gluedShapes, s => Assert.Same(canvas.Transform, s.gameObject.Transform.Parent));
        Near(new Vector2(dragStartPos.X, dragStartPos.Y), new Vector2(canvas.Transform.Position.X, canvas.Transform.Position.Y));
        Assert.Equal(dragStartTurn, canvas.Transform.EulerAngles.Z, 1);
        Assert.Equal(Vector3.One, canvas.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(2436, 1125, 70f)]   // wider than 2:1: both bins sit 70 canvas units further in
    public void On_very_wide_screens_the_bins_sit_further_in_from_the_sides(int width, int height, float inset)
    {
        using var app = new Wumblet.App.Tests.TestSupport.AppTestHost();
        Screen.SetSize(width, height);
        var ui = UIFactory.CreateCanvas("UI", new Vector2(1366, 768), match: 1f);
        var bin = Wumblet.App.Activities.CreativePlay.TrashUi.BuildBin(ui.Transform);
        app.Step(2);
        Assert.Equal(new Vector2(70f + inset, 30f), bin.binCentroid);
        // Hidden below the edge (no move tool here), in from the right-hand corner by the inset.
        Assert.Equal(new Vector2(-inset, Bin.HiddenY), bin.rect!.AnchoredPosition);
        Assert.Equal(768f / height, Bin.CanvasScale, 4);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
    }
}
