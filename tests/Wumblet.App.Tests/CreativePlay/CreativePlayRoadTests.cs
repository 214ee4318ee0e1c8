/*
 * Drives the collage activity through one long session on a single rig, using posted touches, taps
 * and key presses. The small helpers turn world points into touch events, and the gesture helpers
 * mix those events with frame steps so that the scene sees a finger travel instead of jump. The
 * test's stages share one canvas and depend on their order: the strokes painted first are the ones
 * glued, thrown away and restored later, and the cut shape is moved and turned before it is
 * binned. Waits between stages let animations and scene changes finish, and the log is checked at
 * the very end.
 */
using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Hub;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The whole road of the collage: from the hub's sign through painting, cutting, moving, the bin and a save, and back home.</summary>
public sealed class CreativePlayRoadTests
{
    /// <summary>
    /// Posts the event without stepping a frame, so a caller can queue several fingers for the same
    /// frame and must step the rig itself before checking anything.
    /// </summary>
    private static void Down(CreativePlayRig rig, int finger, Vector2 world)
    {
        var s = MoveRig.ScreenOf(world);
        // World points map to a screen position counted from the bottom, while posted touches
        // count from the top, hence the flip: on a 1000 pixel high screen, y 300 is posted as 700.
        rig.App.Host.Post(InputEvent.TouchDown(finger, s.X, Screen.Height - s.Y));
    }

    private static void Move(CreativePlayRig rig, int finger, Vector2 world)
    {
        var s = MoveRig.ScreenOf(world);
        rig.App.Host.Post(InputEvent.TouchMove(finger, s.X, Screen.Height - s.Y));
    }

    private static void Up(CreativePlayRig rig, int finger, Vector2 world)
    {
        var s = MoveRig.ScreenOf(world);
        rig.App.Host.Post(InputEvent.TouchUp(finger, s.X, Screen.Height - s.Y));
    }

    /// <summary>One finger down at the first point, one point a frame, up at the last.</summary>
    private static void Stroke(CreativePlayRig rig, Vector2 from, Vector2 to, int steps = 16)
    {
        Down(rig, 0, from);
        rig.Step(2);
        for (int k = 1; k <= steps; k++)
        {
            // The cast keeps the division from truncating to 0 until the last step. From (-5, 2)
            // to (-1, 2.4) in 16 steps the finger advances (0.25, 0.025) a frame, and k = steps
            // lands exactly on the end point.
            Move(rig, 0, Vector2.Lerp(from, to, (float)k / steps));
            rig.Step();
        }
        Up(rig, 0, to);
        rig.Step(3);
    }

    /// <summary>Finger 0 carries what it holds from <paramref name="from"/> onto the right-hand bin, waits there and lets go.</summary>
    private static void ThrowAway(CreativePlayRig rig, Vector2 from)
    {
        float s = Bin.CanvasScale;
        // The bin's spot is given in canvas units, 70 in from the right edge and 30 up from the
        // bottom; dividing by the canvas scale gives screen pixels, which are then turned into the
        // world point the touch helpers expect.
        var bin = MoveRig.WorldOf(new Vector2((Bin.CanvasWidth - 70f) / s, 30f / s));
        Down(rig, 0, from);
        rig.Step(2);
        for (int k = 1; k <= 10; k++)
        {
            Move(rig, 0, Vector2.Lerp(from, bin, k / 10f));
            rig.Step();
        }
        rig.Step(3);
        // Checked while the finger is still down, because letting go over a bin that has not
        // opened would be an ordinary drop, and the later trash checks would then fail with a less
        // telling message.
        Assert.True(Bin.Instance!.trashing, "the bin stands open under the finger");
        Up(rig, 0, bin);
        rig.Step(2);
    }

    private static void UndoTheThrow(CreativePlayRig rig, CollageCanvas canvas)
    {
        // The undo panel is not expected straight after the throw, so time has to pass before it
        // is looked up as active and its button tapped. The second wait, after the tap, lets the
        // thrown things return before the caller compares collections.
        rig.Seconds(2.5f);
        var panel = canvas.tempUndoTrashPanel!.GameObject;
        Assert.True(panel.ActiveSelf, "the undo panel rises by the bin");
        rig.Tap(CreativePlayRig.ScreenCentre(panel.Transform.Find("UndoTrashButton")!.GameObject));
        rig.Seconds(2f);
    }

    private static void PressBack(CreativePlayRig rig)
    {
        rig.App.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        // The frame between key down and key up lets the scene see the key held before it is
        // released.
        rig.Step();
        rig.App.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        rig.Step(2);
    }

    /// <summary>
    /// Takes the polygon's centroid from the current world outline, so it has to be called again
    /// after a shape has moved or turned.
    /// </summary>
    private static Vector2 Centre(CutoutShape shape) => Geometry.Get2DPolygonCentroid(shape.worldOutline);

    [Fact]
    public void From_the_hub_a_child_paints_cuts_moves_turns_throws_away_brings_back_saves_and_goes_home()
    {
        using var rig = new CreativePlayRig(startScene: HubScene.SceneName);
        rig.Seconds(3f);
        var hub = GameObject.FindInScenes<Velk.Main.MainMenuManager>()!;
        // Single fails the test both when the hub lacks the sign and when two signs lead to the
        // same scene.
        var sign = hub.items.Single(i => i.SceneToLoad == CreatePlayArts.SceneName);
        var board = Camera.Main!.WorldToScreenPoint(sign.Transform.Position + new Vector3(0f, SignView.BoardHeight, 0f));
        rig.App.Host.Tap(board.X, Screen.Height - board.Y);
        // The wait is bounded, so a scene that does not open fails here instead of hanging. The
        // message is built after the wait and therefore names the scene that was really reached.
        Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreatePlayArts.SceneName, 600), "the sign opens the arts section, not " + rig.Scene);
        rig.Seconds(3f);
        // "Make art" opens the template picker.
        var makeArt = GameObject.FindAllInScenes<Velk.Core.UI.LoadSceneClickHandler>().Single(h => h.sceneName == CreativePlayMenuScene.SceneName);
        Wumblet.App.Tests.Permissions.UiTaps.Tap(rig.App.Host, makeArt.GetComponent<Wumblet.Engine.UI.RectTransform>()!);
        Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreativePlayMenuScene.SceneName, 600), "the arts section opens the template picker, not " + rig.Scene);

        // The activity opens in the paint area with the brush lowered.
        var canvas = rig.OpenTemplate(0, stayInPaint: true);
        var menu = UIMenu.Instance!;
        var tools = StatePatternTools.Instance!;
        var palette = PaintToolsPallette.Instance!;
        Assert.Equal(UIMenu.PaintArea, menu.currentToolArea);
        Assert.True(menu.paintToolsButton!.GameObject.ActiveSelf);
        Assert.IsType<PaintToolState>(tools.currentState);
        Assert.Equal(PaintToolsPallette.PaintTool.Brush, palette.currentTool);
        // An exact match with the active position means that the panel has finished sliding in,
        // not merely that it has started.
        Assert.Equal(menu.paintPanelActivePos, menu.paintPanelRect!.AnchoredPosition);

        // Brush, crayon, finger; the last one undone.
        Stroke(rig, new Vector2(-5f, 2f), new Vector2(-1f, 2.4f));
        rig.TapUi("CrayonTapArea");
        Assert.Equal(PaintToolsPallette.PaintTool.Crayon, palette.currentTool);
        Stroke(rig, new Vector2(-5f, 1f), new Vector2(-1f, 0.6f));
        // The same tap area serves two tools: the first tap picks the crayon, and a second tap
        // while the crayon is active switches to the finger.
        rig.TapUi("CrayonTapArea");
        Assert.Equal(PaintToolsPallette.PaintTool.Finger, palette.currentTool);
        Stroke(rig, new Vector2(-5f, 0f), new Vector2(-1f, -0.4f));
        Assert.Equal(3, canvas.brushStrokes.Count);
        rig.TapUi("UndoButton");
        Assert.Equal(2, canvas.brushStrokes.Count);

        // Over to the scissors: the strokes are glued; a tissue is opened and a shape cut from it.
        rig.TapUi("ScissorsButton");
        rig.Seconds(1.5f);
        Assert.Equal(UIMenu.ScissorsArea, menu.currentToolArea);
        Assert.Same(tools.moveToolState, tools.currentState);
        // Only the two strokes left after the undo are glued; a third one here would mean that the
        // undone stroke had come back.
        Assert.Equal(2, canvas.gluedBrushstrokes.Count);
        var shape = rig.CutOut(MoveRig.Square(new Vector2(2f, 0f), 2f), tissue: 2);
        Assert.Same(tools.moveToolState, tools.currentState);

        // Moved by one finger, turned by two.
        var at = Centre(shape);
        Stroke(rig, at, at + new Vector2(1.5f, 0.5f), 8);
        var moved = Centre(shape);
        Assert.True(Vector2.Distance(at + new Vector2(1.5f, 0.5f), moved) < 0.1f, $"moved to {moved}");
        // Places the two fingers on opposite sides of the shape's centre, 0.6 away from it. Their
        // midpoint stays put and their distance stays 1.2, so the gesture is a pure turn: finger 0
        // goes from (0.6, 0) at 0 degrees to about (0.3, 0.52) at 60, relative to the centre.
        Vector2 F(float degrees, int finger) =>
            moved + new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f)) * (finger == 0 ? 0.6f : -0.6f);
        Down(rig, 0, F(0f, 0));
        rig.Step(2);
        Down(rig, 1, F(0f, 1));
        rig.Step(2);
        for (int k = 1; k <= 6; k++)
        {
            // Both fingers move before the frame is stepped; stepping between them would show the
            // scene a gesture that also shifts and stretches.
            Move(rig, 0, F(10f * k, 0));
            Move(rig, 1, F(10f * k, 1));
            rig.Step();
        }
        Up(rig, 1, F(60f, 1));
        Up(rig, 0, F(60f, 0));
        rig.Step(3);
        // Brings the angle into 0 to 360 whatever its sign, since the remainder of a negative
        // number stays negative: -300 becomes 60, and 420 becomes 60 too.
        float turned = (shape.gameObject.Transform.EulerAngles.Z % 360f + 360f) % 360f;
        Assert.True(MathF.Abs(turned - 60f) < 2f, $"turned by {turned}");

        // The shape into the bin and back.
        rig.Seconds(0.5f);
        ThrowAway(rig, Centre(shape));
        Assert.Equal(CollageCanvas.TrashContent.ShapesSelection, canvas.trashContent);
        Assert.Empty(canvas.cutoutShapes);
        UndoTheThrow(rig, canvas);
        Assert.Equal(new[] { shape }, canvas.cutoutShapes);
        Assert.True(shape.gameObject.ActiveSelf);

        // The glued picture (the painted strokes) into the bin and back.
        rig.Seconds(0.5f);
        // Copied before the throw because the canvas's own collection is emptied by it; the copy
        // also fixes the order that the undo must restore.
        var strokes = canvas.gluedBrushstrokes.ToList();
        // This point lies well below the painted strokes, whose y values run from 0.6 to 2.4, so
        // the glued picture can be picked up without touching a stroke.
        ThrowAway(rig, new Vector2(-3.5f, -3.9f));
        Assert.Equal(CollageCanvas.TrashContent.GluedOnCanvas, canvas.trashContent);
        Assert.Empty(canvas.gluedBrushstrokes);
        UndoTheThrow(rig, canvas);
        Assert.Equal(strokes, canvas.gluedBrushstrokes);
        Assert.All(strokes, s => Assert.Same(canvas.Transform, s.gameObject.Transform.Parent));

        // Saved: the picture in the gallery folder and its flight into the gallery icon.
        rig.Seconds(1f);
        rig.TapUi("SaveButton");
        Assert.True(rig.App.Host.StepUntil(() => !canvas.IsSaving, 60));
        Assert.True(File.Exists(Path.Combine(rig.App.PersistentDir, "Gallery", "1.png")));
        Assert.True(menu.framedImageGO!.ActiveSelf);
        rig.Seconds(4f);
        Assert.True(menu.tempMenuAndGalleryPanel!.GameObject.ActiveSelf);

        // Back to the template list, the arts section, and from there home.
        PressBack(rig);
        Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreativePlayMenuScene.SceneName, 600), "back leads to the template list, not " + rig.Scene);
        rig.Seconds(3f);
        PressBack(rig);
        Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreatePlayArts.SceneName, 600), "back leads to the arts section, not " + rig.Scene);
        rig.Seconds(3f);
        PressBack(rig);
        Assert.True(rig.App.Host.StepUntil(() => rig.Scene == HubScene.SceneName, 600), "back leads home, not " + rig.Scene);
        // Gathers errors and exceptions logged during the whole session, so a stage that passed
        // its own checks can still fail the test here, with the logged messages as the reason.
        var errors = rig.App.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
