/*
 * Plays the collage's paint tools headlessly: scripted touches go to the app's host, frames are
 * stepped, and the results are read from the canvas, the tool machine and the palette. World
 * points become pixels in Screen, Line and Wave build paths from them, and Paint plays one path
 * per finger from touch down to touch up. Tests that must look inside a stroke post the touches
 * themselves. The tools, palette and camera are reached through static instances, so a template
 * has to be open before they are read. Loose strokes sit in canvas.brushStrokes, newest last, and
 * move to gluedBrushstrokes when the paints are left.
 */
using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using BrushStroke = Velk.CreativePlay.PaintToolState.BrushStroke;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>Headless plays of painting on the collage: brush, crayon and finger strokes, the palette, undo, gluing and the saved picture.</summary>
public class PaintPlayTests
{
    private static Vector2 Centre(List<Vector2> outline) => outline.Aggregate(Vector2.Zero, (a, b) => a + b) / outline.Count;

    /// <summary>
    /// Gives pixels with the origin at the bottom left, while touches are posted with y measured
    /// from the top, so callers send h - s.Y. With a height of 600, a result of y = 450 is posted
    /// as 150. Inside this class the method's name hides the engine's Screen type, which is why the
    /// height is read through the full name Wumblet.Engine.Screen.
    /// </summary>
    private static Vector2 Screen(Vector2 world)
    {
        // The canvas plane is z = 0. The camera must already exist, so this works only after the
        // scene has opened.
        var s = MainCamera.Existing!.mainCamera!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Fingers down at the first points, along the paths one step a frame, and up.</summary>
    private static void Paint(CreativePlayRig rig, params Vector2[][] worldPaths)
    {
        int h = Wumblet.Engine.Screen.Height;
        // The finger's number is its path's index. All the downs are posted before the single step
        // below, so several fingers land in the same frame. A path needs at least one point,
        // because its first is read here and its last when the finger lifts.
        for (int f = 0; f < worldPaths.Length; f++)
        {
            var s = Screen(worldPaths[f][0]);
            rig.App.Host.Post(InputEvent.TouchDown(f, s.X, h - s.Y));
        }
        rig.Step();
        // The longest path sets the number of frames. Point 0 was used by the touch down, so a
        // path of 11 points makes 10 moves.
        int steps = worldPaths.Max(p => p.Length);
        for (int i = 1; i < steps; i++)
        {
            for (int f = 0; f < worldPaths.Length; f++)
            {
                // A finger whose path is shorter rests on its last point, still down, until the
                // longest path is done.
                if (i >= worldPaths[f].Length) continue;
                var s = Screen(worldPaths[f][i]);
                rig.App.Host.Post(InputEvent.TouchMove(f, s.X, h - s.Y));
            }
            rig.Step();
        }
        // Each finger lifts where its own path ended, so lifting adds no jump to the stroke. The
        // frames that follow let the strokes finish before a test reads them.
        for (int f = 0; f < worldPaths.Length; f++)
        {
            var s = Screen(worldPaths[f][^1]);
            rig.App.Host.Post(InputEvent.TouchUp(f, s.X, h - s.Y));
        }
        rig.Step(3);
    }

    /// <summary>
    /// Returns steps + 1 points, both ends included: 4 steps from x = -5 to x = -4 give -5, -4.75,
    /// -4.5, -4.25 and -4. The cast keeps the fraction from being cut to 0 by integer division.
    /// steps must be above zero, or the fraction is 0/0 and the points are not numbers.
    /// </summary>
    private static Vector2[] Line(Vector2 from, Vector2 to, int steps) =>
        Enumerable.Range(0, steps + 1).Select(i => Vector2.Lerp(from, to, i / (float)steps)).ToArray();

    /// <summary>
    /// Moves evenly along x while y swings by up to 0.4 around the start. The sine advances 0.4
    /// radians a point, so one full wave takes about 16 points and 40 steps make roughly two and a
    /// half waves. As with Line, steps must be above zero.
    /// </summary>
    private static Vector2[] Wave(Vector2 from, float length, int steps) =>
        Enumerable.Range(0, steps + 1).Select(i => from + new Vector2(length * i / steps, 0.4f * MathF.Sin(i * 0.4f))).ToArray();

    /// <summary>
    /// Straight-line distance over red, green and blue; alpha plays no part. The picture checks
    /// compare it with a tolerance, since a painted pixel need not match the palette exactly.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>
    /// One long session whose steps build on each other: the stroke counts, the texture order and
    /// the undo results all depend on what was painted before, so a stroke added or removed early
    /// shifts the numbers further down.
    /// </summary>
    [Fact]
    public void A_child_paints_with_brush_crayon_and_finger_undoes_glues_unglues_and_saves_the_strokes_in_the_picture()
    {
        using var rig = new CreativePlayRig();
        var canvas = rig.OpenTemplate(0);
        var tools = StatePatternTools.Instance!;
        var palette = PaintToolsPallette.Instance!;
        Assert.Equal(9, palette.swatchToggles.Length);
        Assert.Equal(PaintToolsPallette.PaintTool.Brush, palette.currentTool);
        // The second swatch is on from the start, which is why the first stroke below is expected
        // in colors[1].
        Assert.True(palette.swatchToggles[1]!.IsOn);
        Assert.Equal(palette.brushDownPos, palette.brushRect!.AnchoredPosition);
        var undo = GameObject.Find("UndoButton")!.GetComponent<Button>()!;
        Assert.False(undo.Interactable);

        // A cut-out first; then the paint button: the brush in the second colour, the shape glued under the paint.
        var apple = canvas.TemplatePieceOutlines()[0];
        // Entering the paints needs a shape on the canvas here, so that there is something to glue
        // beneath the strokes.
        rig.CutOut(apple);
        var shape = canvas.cutoutShapes.Single();
        rig.TapUi("PaintToolsButton");
        rig.Seconds(1.2f);
        Assert.IsType<PaintToolState>(tools.currentState);
        Assert.Equal(PaintToolsPallette.PaintTool.Brush, palette.currentTool);
        Assert.Equal(palette.colors[1], tools.brushColor);
        Assert.Same(palette.brushBrushTexture, tools.brushTexture);
        Assert.Contains(shape, canvas.gluedShapes);
        Assert.False(shape.isLiftOff);
        Assert.True(rig.App.Logs.Contains("PaintToolState Inited"));
        Assert.Equal(3, InputManager.Instance!.SupportedTouches);

        // Brush: a wavy line across the paper, in the palette's colour, with the brush texture, sampled into a band.
        Paint(rig, Wave(new Vector2(-5f, 1.5f), 6f, 40));
        // Single also proves that one touch made exactly one stroke; it throws on none or several.
        var brush = canvas.brushStrokes.Single();
        Assert.Equal(palette.colors[1], brush.renderer.SharedMaterial!.Color);
        Assert.Same(palette.brushBrushTexture, brush.renderer.SharedMaterial.MainTexture);
        Assert.True(brush.baseVerts.Count > 8, "samples " + brush.baseVerts.Count);
        // The path runs from x = -5 to x = 1, exactly 6 wide. A width above 6 therefore means the
        // bounds reach past the path's own ends.
        Assert.True(brush.bounds.max.X - brush.bounds.min.X > 6f, "bounds set when the finger lifted");
        Assert.Equal(BrushStroke.SortingLayer, brush.renderer.SortingLayerName);
        rig.Step();
        Assert.True(undo.Interactable);

        // Crayon in the fifth colour: thin, with the crayon texture.
        rig.TapUi("CrayonTapArea");
        rig.TapUi("PaintBlob_4");
        Assert.Equal(PaintToolsPallette.PaintTool.Crayon, palette.currentTool);
        // The blob was tapped with the crayon in hand, yet both indices become 4, because the
        // tools share one colour.
        Assert.Equal((4, 4), (palette.brushColorIndex, palette.crayonColorIndex));
        Paint(rig, Line(new Vector2(-5f, -1f), new Vector2(1f, -2.5f), 30));
        var crayon = canvas.brushStrokes.Last!.Value;
        Assert.Equal(0.2f, crayon.brushSize);
        Assert.Same(palette.crayonBrushTexture, crayon.renderer.SharedMaterial!.MainTexture);
        Assert.Equal(palette.colors[4], crayon.renderer.SharedMaterial.Color);

        // The crayon tapped again: finger paint, which runs out along a long smudge before the finger lifts.
        rig.TapUi("CrayonTapArea");
        Assert.Equal(PaintToolsPallette.PaintTool.Finger, palette.currentTool);
        Assert.True(tools.isFingerPainting);
        // 121 points over 12 units, so the finger moves 0.1 in x each frame. The touches are
        // posted by hand because the smudge has to be watched while the finger is still down.
        var path = Line(new Vector2(-6f, 0f), new Vector2(6f, 0.5f), 120);
        int h = Wumblet.Engine.Screen.Height;
        var start = Screen(path[0]);
        rig.App.Host.Post(InputEvent.TouchDown(0, start.X, h - start.Y));
        rig.Step(2);
        var paintState = (PaintToolState)tools.paintToolState!;
        // Active strokes are kept by finger. The reference is held here because the slot becomes
        // null once the stroke ends.
        var smudge = paintState.activeBrushStrokes[0]!;
        Assert.Same(tools.smudgeTextures[0], smudge.renderer.SharedMaterial!.MainTexture);
        int frames = 0;
        // Stops as soon as finger 0's slot is empty; frames counts the moves sent until then.
        for (int i = 1; i < path.Length && paintState.activeBrushStrokes[0] is not null; i++, frames++)
        {
            var s = Screen(path[i]);
            rig.App.Host.Post(InputEvent.TouchMove(0, s.X, h - s.Y));
            rig.Step();
        }
        Assert.Null(paintState.activeBrushStrokes[0]);
        // Had the paint lasted to the end, the loop would have sent all 120 moves and frames would
        // equal path.Length - 1. Anything less means the stroke ended by itself.
        Assert.True(frames < path.Length - 1, "the paint ran out before the end of the path");
        Assert.True(smudge.brushSize < PaintToolState.FingerPaintEmpty);
        Assert.True(smudge.dynamicBrushSize < 1.5f, "the smudge narrows as its paint runs out");
        // Noted before the finger lifts. The touch up is posted at the far end of the path, beyond
        // where the paint ran out, and the later comparison shows that this adds no point to the
        // finished smudge.
        float smudgeEnd = smudge.baseVerts[^1].X;
        var end = Screen(path[^1]);
        rig.App.Host.Post(InputEvent.TouchUp(0, end.X, h - end.Y));
        rig.Step(3);
        Assert.Equal(3, canvas.brushStrokes.Count);
        Assert.Equal(smudgeEnd, smudge.baseVerts[^1].X);
        // The next finger stroke takes the next finger texture.
        Paint(rig, Line(new Vector2(2f, -3f), new Vector2(3f, -3.5f), 6));
        Assert.Same(tools.smudgeTextures[1], canvas.brushStrokes.Last!.Value.renderer.SharedMaterial!.MainTexture);

        // Undo takes the newest stroke back and frees it.
        var last = canvas.brushStrokes.Last!.Value;
        rig.TapUi("UndoButton");
        // Brush, crayon and two finger strokes made four, so one undo leaves three.
        Assert.Equal(3, canvas.brushStrokes.Count);
        Assert.False(last.gameObject.Exists());

        // Three fingers at once paint three strokes.
        Paint(rig, Line(new Vector2(-5f, 2.2f), new Vector2(-3f, 2.2f), 10), Line(new Vector2(-2f, 2.2f), new Vector2(0f, 2.2f), 10), Line(new Vector2(1f, 2.2f), new Vector2(3f, 2.2f), 10));
        // The three strokes left over plus one for each finger make six. Three undos then return
        // to the brush, the crayon and the first smudge.
        Assert.Equal(6, canvas.brushStrokes.Count);
        rig.TapUi("UndoButton");
        rig.TapUi("UndoButton");
        rig.TapUi("UndoButton");
        Assert.Equal(3, canvas.brushStrokes.Count);

        // Back to the tissues: the strokes are glued onto the canvas over the glued shape, the move tool is back.
        rig.TapUi("ScissorsButton");
        rig.Seconds(1.2f);
        Assert.Same(tools.moveToolState, tools.currentState);
        Assert.True(rig.App.Logs.Contains("PaintToolState END"));
        // The cut-out stays glued because paint now lies over it. When no stroke is left on
        // leaving, the shapes are released instead, as the next test shows.
        Assert.Empty(canvas.cutoutShapes);
        Assert.Equal(3, canvas.gluedBrushstrokes.Count);
        Assert.All(canvas.gluedBrushstrokes, s => Assert.Same(canvas.Transform, s.gameObject.Transform.Parent));
        // The orders rise by one in the order of painting, so later strokes still cover earlier
        // ones once glued.
        Assert.Equal(new[] { 2, 3, 4 }, canvas.gluedBrushstrokes.Select(s => s.renderer.SortingOrder));
        Assert.All(canvas.gluedBrushstrokes, s => Assert.Equal(CollageCanvas.FlattenedSortingLayer, s.renderer.SortingLayerName));

        // Saved: the brush's colour where the brush painted on the paper.
        rig.TapUi("SaveButton");
        // The file is read only after IsSaving has turned false, so the picture is complete by
        // then.
        Assert.True(rig.App.Host.StepUntil(() => !canvas.IsSaving, 30));
        var picture = Texture2D.FromImageBytes(File.ReadAllBytes(Path.Combine(rig.App.PersistentDir, "Gallery", "1.png")))!;
        // The middle sample lies well inside the stroke, away from its ends. Screen pixels are
        // used directly as picture pixels, without flipping y, so this relies on the saved picture
        // matching the screen in size and having its origin at the bottom left.
        var at = Screen(brush.baseVerts[brush.baseVerts.Count / 2]);
        var pixel = picture.GetPixel((int)at.X, (int)at.Y);
        Assert.True(Distance(pixel, palette.colors[1]) < 0.35f, $"the brush's paint in the picture, not {pixel}");
        var paper = picture.GetPixel((int)Screen(new Vector2(4.5f, -4f)).X, (int)Screen(new Vector2(4.5f, -4f)).Y);
        Assert.True(Distance(paper, Wumblet.App.Core.Palette.Cream) < 0.2f, $"paper where nothing was painted, not {paper}");

        // Painting again with no new shapes: the last strokes are loose (undoable) again, in order.
        rig.TapUi("PaintToolsButton");
        rig.Seconds(1.2f);
        // Strokes come loose again only because no shape was cut since they were glued. Their
        // orders restart at 0 and they leave the canvas as parent.
        Assert.Empty(canvas.gluedBrushstrokes);
        Assert.Equal(new[] { 0, 1, 2 }, canvas.brushStrokes.Select(s => s.renderer.SortingOrder));
        Assert.All(canvas.brushStrokes, s => Assert.Null(s.gameObject.Transform.Parent));
        for (int i = 0; i < 3; i++) rig.TapUi("UndoButton");
        Assert.Empty(canvas.brushStrokes);
        rig.Step();
        Assert.False(undo.Interactable);
        // Undo with nothing to take back must neither throw nor push the count below zero.
        PaintController.Instance.Undo();
        Assert.Equal(0, PaintController.Instance.GetBrushStrokeCount());
    }

    /// <summary>
    /// A stroke that is painted and then undone counts as nothing painted: the shapes come back in
    /// their old order, on their own sorting layer, liftable and without a parent.
    /// </summary>
    [Fact]
    public void Leaving_the_paints_with_nothing_painted_releases_the_shapes_and_a_touch_on_the_panel_paints_nothing()
    {
        using var rig = new CreativePlayRig();
        var canvas = rig.OpenTemplate(0);
        var pieces = canvas.TemplatePieceOutlines();
        rig.CutOut(pieces[0]);
        rig.CutOut(pieces[2]);
        var shapes = canvas.cutoutShapes.ToList();
        rig.TapUi("PaintToolsButton");
        rig.Seconds(1.2f);
        Assert.Equal(2, canvas.gluedShapes.Count);
        rig.TapUi("PaintBlob_0");
        // The tap on the blob is a touch like any other, but it lands on the panel and so must not
        // start a stroke.
        Assert.Empty(canvas.brushStrokes);
        Paint(rig, Line(new Vector2(-4f, 0f), new Vector2(-2f, 0f), 8));
        Assert.Single(canvas.brushStrokes);
        rig.TapUi("UndoButton");
        Assert.Empty(canvas.brushStrokes);
        rig.TapUi("ScissorsButton");
        rig.Seconds(1.2f);
        Assert.Empty(canvas.gluedShapes);
        Assert.Equal(shapes, canvas.cutoutShapes);
        Assert.Equal(new[] { 0, 1 }, shapes.Select(s => s.sortingOrder));
        Assert.All(shapes, s => Assert.Equal(CutoutShape.SortingLayer, s.solidBaseRenderer.SortingLayerName));
        Assert.All(shapes, s => Assert.True(s.isLiftOff));
        Assert.All(shapes, s => Assert.Null(s.gameObject.Transform.Parent));
    }

    /// <summary>Opens the template list on a device with <paramref name="memoryMb"/> of memory and goes to the paints.</summary>
    private static (CreativePlayRig rig, CollageCanvas canvas, PaintToolState paint) Painting(int? memoryMb)
    {
        // The memory size is set before the template opens and the paints are entered, so it is in
        // place when the stroke limit is read. The rig is handed to the caller, who must dispose
        // it.
        var rig = new CreativePlayRig();
        DeviceProfile.Current.MemoryMb = memoryMb;
        var canvas = rig.OpenTemplate(0);
        rig.TapUi("PaintToolsButton");
        rig.Seconds(1.2f);
        return (rig, canvas, (PaintToolState)StatePatternTools.Instance!.paintToolState!);
    }

    /// <summary>
    /// An unknown memory size (null) gets the full limit, the same as 4096 MB; 1024 MB gets the
    /// lower one.
    /// </summary>
    [Theory]
    [InlineData(null, PaintToolState.MaxBrushStrokes)]
    [InlineData(4096, PaintToolState.MaxBrushStrokes)]
    [InlineData(1024, PaintToolState.LowEndMaxBrushStrokes)]
    public void The_stroke_limit_is_lower_on_a_small_device_and_a_new_stroke_at_the_limit_deletes_the_oldest_glued_one_first(int? memoryMb, int limit)
    {
        var (rig, canvas, paint) = Painting(memoryMb);
        // The helper made the rig, so this line ties its disposal to the end of the test, even
        // when an assertion fails.
        using var _ = rig;
        Assert.Equal(limit, paint.maxBrushStrokes);

        // A limit of three: two strokes glued by leaving the paints after new shapes, then three loose ones.
        paint.maxBrushStrokes = 3;
        // These two strokes are glued on leaving the paints. Cutting a new shape before returning
        // keeps them glued, where without it they would come loose again.
        Paint(rig, Line(new Vector2(-5f, 2f), new Vector2(-4f, 2f), 4));
        Paint(rig, Line(new Vector2(-5f, 1f), new Vector2(-4f, 1f), 4));
        var glued = canvas.brushStrokes.ToList();
        rig.TapUi("ScissorsButton");
        rig.Seconds(1.2f);
        rig.CutOut(canvas.TemplatePieceOutlines()[0]);
        rig.TapUi("PaintToolsButton");
        rig.Seconds(1.2f);
        Assert.Empty(canvas.brushStrokes);
        Assert.Equal(glued, canvas.gluedBrushstrokes);
        // Glued and loose strokes count together against the limit of 3. The first new stroke
        // makes 2 + 1 and deletes nothing. The second drops glued[0], leaving 1 + 2, and the third
        // drops glued[1], leaving 0 + 3. The fourth finds nothing glued and drops the oldest loose
        // one.
        Paint(rig, Line(new Vector2(-5f, 0f), new Vector2(-4f, 0f), 4));
        Assert.Equal(glued, canvas.gluedBrushstrokes);
        Paint(rig, Line(new Vector2(-5f, -1f), new Vector2(-4f, -1f), 4));
        Assert.False(glued[0].gameObject.Exists());
        Assert.Equal(new[] { glued[1] }, canvas.gluedBrushstrokes);
        Paint(rig, Line(new Vector2(-5f, -2f), new Vector2(-4f, -2f), 4));
        Assert.Empty(canvas.gluedBrushstrokes);
        var loose = canvas.brushStrokes.ToList();
        Paint(rig, Line(new Vector2(-5f, -3f), new Vector2(-4f, -3f), 4));
        // With nothing glued left the oldest loose one goes.
        Assert.Equal(3, canvas.brushStrokes.Count);
        Assert.False(loose[0].gameObject.Exists());
        Assert.Same(loose[1], canvas.brushStrokes.First!.Value);
    }

    /// <summary>
    /// The small limit makes the stroke end after a short part of the path, with the finger still
    /// down. That separates ending by limit from ending by lifting.
    /// </summary>
    [Fact]
    public void A_stroke_past_its_point_limit_ends_in_that_frame_and_the_finger_paints_again_only_after_lifting()
    {
        var (rig, canvas, paint) = Painting(null);
        using var _ = rig;
        paint.maxVertsPerBrushStroke = 20;
        int h = Wumblet.Engine.Screen.Height;
        var path = Wave(new Vector2(-6f, 0f), 12f, 160);
        var down = Screen(path[0]);
        rig.App.Host.Post(InputEvent.TouchDown(0, down.X, h - down.Y));
        rig.Step(2);
        var stroke = paint.activeBrushStrokes[0]!;
        // Declared outside the loop so that the second loop carries on from the point where the
        // stroke ended, as one unbroken finger movement.
        int i = 1;
        for (; i < path.Length && paint.activeBrushStrokes[0] is not null; i++)
        {
            var s = Screen(path[i]);
            rig.App.Host.Post(InputEvent.TouchMove(0, s.X, h - s.Y));
            rig.Step();
        }
        Assert.Null(paint.activeBrushStrokes[0]);
        // The stroke ends once its points exceed the limit, not when they reach it, so a limit of
        // 20 leaves 21.
        Assert.Equal(21, stroke.baseVerts.Count);
        // The finger has not lifted yet, so a real width here shows that reaching the limit
        // finishes the stroke in full.
        Assert.True(stroke.bounds.max.X > stroke.bounds.min.X, "the stroke was finished");
        // The same finger moving on paints nothing more.
        for (int k = 0; k < 20 && i < path.Length; k++, i++)
        {
            var s = Screen(path[i]);
            rig.App.Host.Post(InputEvent.TouchMove(0, s.X, h - s.Y));
            rig.Step();
        }
        Assert.Single(canvas.brushStrokes);
        Assert.Equal(21, stroke.baseVerts.Count);
        // i already stands one past the last point sent, so i - 1 is where the finger is.
        var up = Screen(path[i - 1]);
        rig.App.Host.Post(InputEvent.TouchUp(0, up.X, h - up.Y));
        rig.Step(3);
        Paint(rig, Line(new Vector2(-5f, -3f), new Vector2(-3f, -3f), 6));
        Assert.Equal(2, canvas.brushStrokes.Count);
    }

    [Fact]
    public void The_palette_shares_one_colour_between_its_tools_and_switches_between_brush_finger_and_the_move_tool()
    {
        var (rig, _, _) = Painting(null);
        using var _rig = rig;
        var tools = StatePatternTools.Instance!;
        var palette = PaintToolsPallette.Instance!;
        // The blob's picture sits on the toggle's own object and the gloss on its first child, so
        // the order of children matters to these lookups.
        Image Blob(int i) => palette.swatchToggles[i]!.GameObject.GetComponent<Image>()!;
        Image Gloss(int i) => palette.swatchToggles[i]!.Transform.GetChild(0).GameObject.GetComponent<Image>()!;

        // Nine colours over three blob pictures: the pictures repeat; the chosen blob stands out.
        Assert.Same(Blob(0).Sprite!.Texture, Blob(3).Sprite!.Texture);
        // The pictures repeat every three swatches: 0 and 3 share one, as do 2 and 8, while 0 and
        // 1 differ.
        Assert.NotSame(Blob(0).Sprite!.Texture, Blob(1).Sprite!.Texture);
        Assert.Same(Gloss(2).Sprite!.Texture, Gloss(8).Sprite!.Texture);
        Assert.Equal(palette.colors[7], Blob(7).Color);
        Assert.Equal(PaintToolsPallette.SelectedBlobScale, palette.swatchToggles[1]!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, palette.swatchToggles[0]!.Transform.LocalScale.X, 3);
        Assert.True(palette.initialBlobAnimationDone);

        // A colour chosen with the brush colours the crayon too.
        rig.TapUi("PaintBlob_2");
        Assert.Equal(palette.colors[2], tools.brushColor);
        Assert.Equal(palette.colors[2], palette.crayonColorImage!.Color);
        Assert.Equal(palette.colors[2], palette.brushColorImage!.Color);

        // The brush tapped again: raised, finger paint in the same colour; switching the colour off is the move tool.
        rig.TapUi("BrushTapArea");
        rig.Seconds(0.5f);
        // Tapping the tool already in hand switches to finger paint, for the brush here as for the
        // crayon in the first test.
        Assert.Equal(PaintToolsPallette.PaintTool.Finger, palette.currentTool);
        Assert.Equal(palette.brushUpPos, palette.brushRect!.AnchoredPosition);
        Assert.True(tools.isFingerPainting);
        Assert.Equal(1.5f, tools.brushSize);
        Assert.IsType<PaintToolState>(tools.currentState);
        rig.TapUi("PaintBlob_2");
        // Tapping the chosen colour again turns it off, and with no colour on there is no paint
        // tool, so the machine falls back to the move tool.
        Assert.Equal(PaintToolsPallette.PaintTool.None, palette.currentTool);
        Assert.Same(tools.moveToolState, tools.currentState);
        Assert.False(tools.isFingerPainting);
        Assert.DoesNotContain(palette.swatchToggles, t => t!.IsOn);
        // Touching a colour with no tool chosen paints with the finger.
        rig.TapUi("PaintBlob_5");
        Assert.Equal(PaintToolsPallette.PaintTool.Finger, palette.currentTool);
        Assert.Equal(palette.colors[5], tools.brushColor);
        Assert.IsType<PaintToolState>(tools.currentState);
        // The crayon: lowered, thin, the brush stays up; every paint sound is in the bundle.
        rig.TapUi("CrayonTapArea");
        rig.Seconds(0.5f);
        // The brush was raised when finger paint began, and choosing the crayon does not lower it.
        Assert.Equal((palette.crayonDownPos, palette.brushUpPos), (palette.crayonRect!.AnchoredPosition, palette.brushRect.AnchoredPosition));
        Assert.Equal(0.2f, tools.brushSize);
        Assert.Same(palette.crayonBrushTexture, tools.brushTexture);
        // A sound missing from the bundle would have left a "No such key" line in the log during
        // the taps above.
        Assert.DoesNotContain(rig.App.Logs.Lines, l => l.message.Contains("No such key", StringComparison.Ordinal));
    }

    /// <summary>
    /// Undo here hits a stroke that finger 0 is still feeding. The remaining moves must not add to
    /// it, revive it or start another before the finger lifts.
    /// </summary>
    [Fact]
    public void Undoing_a_stroke_while_its_finger_still_paints_drops_it_cleanly_and_the_next_touch_paints_again()
    {
        var (rig, canvas, paint) = Painting(null);
        using var _ = rig;
        int h = Wumblet.Engine.Screen.Height;
        var path = Line(new Vector2(-5f, 0f), new Vector2(3f, 0f), 40);
        var down = Screen(path[0]);
        rig.App.Host.Post(InputEvent.TouchDown(0, down.X, h - down.Y));
        rig.Step(2);
        for (int i = 1; i < 10; i++)
        {
            var s = Screen(path[i]);
            rig.App.Host.Post(InputEvent.TouchMove(0, s.X, h - s.Y));
            rig.Step();
        }
        // Kept in a local because undo removes the stroke from the canvas, and its point count is
        // still needed afterwards.
        var undone = paint.activeBrushStrokes[0]!;
        // The handler is called directly, so no second touch joins the one that is painting.
        PaintToolsPallette.Instance!.UndoButtonTapped();
        int points = undone.baseVerts.Count;
        for (int i = 10; i < path.Length; i++)
        {
            var s = Screen(path[i]);
            rig.App.Host.Post(InputEvent.TouchMove(0, s.X, h - s.Y));
            rig.Step();
        }
        var up = Screen(path[^1]);
        rig.App.Host.Post(InputEvent.TouchUp(0, up.X, h - up.Y));
        rig.Step(3);
        Assert.False(undone.gameObject.Exists());
        // 31 more moves were sent after the undo, for points 10 to 40, and none of them may have
        // added a point.
        Assert.Equal(points, undone.baseVerts.Count);
        Assert.Empty(canvas.brushStrokes);
        Assert.All(paint.activeBrushStrokes, Assert.Null);
        Assert.DoesNotContain(rig.App.Logs.Lines, l => l.message.StartsWith("Mesh::", StringComparison.Ordinal));
        Paint(rig, Line(new Vector2(-5f, -2f), new Vector2(-3f, -2f), 6));
        Assert.Single(canvas.brushStrokes);
    }

    [Fact]
    public void The_paint_controller_switches_the_tool_machine_like_the_palette()
    {
        var (rig, _, _) = Painting(null);
        using var _rig = rig;
        var tools = StatePatternTools.Instance!;
        var controller = PaintController.Instance;
        var paints = controller.paintPallette!;
        Assert.Same(PaintToolsPallette.paintPallette, paints);
        // Taken up front because three of the four cases below expect it, including two that do
        // not choose the crayon.
        var crayonTexture = paints.crayonBrushTexture;
        // tool, colour index, whether it paints, texture expected (the finger keeps the one before), width, finger
        var cases = new (PaintTool tool, int colour, bool paints, Texture2D? texture, float width, bool finger)[]
        {
            (PaintTool.Crayon, 3, true, crayonTexture, paints.crayonWidth, false),
            (PaintTool.Finger, 6, true, crayonTexture, paints.smudgeWidth, true),
            (PaintTool.None, 0, false, crayonTexture, paints.smudgeWidth, false),
            (PaintTool.Brush, 8, true, paints.brushBrushTexture, paints.brushWidth, false),
        };
        // The rows must run in this order, since each inherits what the one before left behind.
        // Finger keeps the crayon's texture but sets its own width. None keeps both that texture
        // and the finger's width, and only clears the finger flag and returns to the move tool.
        foreach (var c in cases)
        {
            controller.SetPaintTool(c.tool, c.colour);
            Assert.Equal(c.tool, controller.currentTool);
            if (c.paints)
            {
                Assert.IsType<PaintToolState>(tools.currentState);
                Assert.Equal(paints.colors[c.colour], tools.brushColor);
            }
            else Assert.Same(tools.moveToolState, tools.currentState);
            Assert.Same(c.texture, tools.brushTexture);
            Assert.Equal((c.width, c.finger), (tools.brushSize, tools.isFingerPainting));
        }
        // A colour can also be set directly, without going through a palette index.
        controller.SetBrushColor(Color.Black);
        Assert.Equal(Color.Black, tools.brushColor);
    }
}
