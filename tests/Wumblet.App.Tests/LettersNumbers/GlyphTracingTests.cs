/*
 * Drives glyph tracing end to end in a headless app, with a simulated finger in place of touch
 * input, and checks stroke progress, outline hits, textures and the idle hint. Each test gets its
 * own app, camera and controller from Rig, wraps them in a TracingFinger, and then reads the
 * controller's fields directly. Time moves only when the test steps the app, so delays are passed
 * with StepSeconds before the state behind them is checked. Spline points serve as world
 * positions, both for the finger's path and for picking pixels out of a screenshot.
 */
using System.Numerics;
using Velk.RUR123.Tracing;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.LettersNumbers;

public class GlyphTracingTests
{
    /// <summary>A booted app with an orthographic camera and the glyph placed as the letter scene places it.</summary>
    internal static (AppTestHost app, Camera camera, SplineTracingController controller) Rig(GlyphDefinition glyph)
    {
        // The caller owns the returned app and has to dispose it; the tests do so with a using
        // declaration, which also runs when an assertion fails. The fixed seed makes the random
        // tissue choice repeatable.
        var app = new AppTestHost(seed: 3);
        app.Boot();
        app.Step(2);
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var go = GlyphFactory.Create(glyph);
        // An orthographic size of 5 gives a view 10 units high, so the glyph's scale is 2 * 5 *
        // 0.125 = 1.25. Offsets given in world units further down, such as the 3.2 below a dot,
        // depend on this scale.
        go.Transform.LocalScale = Vector3.One * (2f * cam.OrthographicSize * 0.125f);
        app.Step(2);
        var controller = go.GetComponent<SplineTracingController>()!;
        controller.BeginTracingActivity();
        app.Step();
        return (app, cam, controller);
    }

    /// <summary>
    /// Passes ids rather than definitions, so each glyph appears as a separate, readable test case.
    /// The test looks the glyph up again with Single, which throws if an id is missing or used
    /// twice.
    /// </summary>
    public static IEnumerable<object[]> Glyphs() => GlyphLibrary.All.Select(g => new object[] { g.Id });

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void A_finger_following_the_strokes_completes_the_glyph_without_touching_its_outline(string id)
    {
        var glyph = GlyphLibrary.All.Single(g => g.Id == id);
        var (app, cam, controller) = Rig(glyph);
        using var _ = app;
        bool completed = false;
        // Subscribed before the finger moves, because the flag can only be set by the event
        // itself.
        controller.TraceLinesComplete += () => completed = true;
        var finger = new TracingFinger(app, cam, controller);
        Assert.True(finger.TraceAll(), $"{id}: the glyph completes ({controller.m_TracingLineDone.Count(d => d)} of {controller.m_TraceLines.Count} strokes)");
        Assert.Equal(0, finger.BorderTouches);
        Assert.True(controller.m_TraceMasks.All(m => m.Renderer!.Enabled), "every stroke's reveal shows");
        // The event is checked only after the completion delay; the extra 0.1 s keeps the check
        // off the exact frame where the delay runs out.
        app.Host.StepSeconds(SplineTracingController.CompletionDelay + 0.1f);
        Assert.True(completed, "the completion event follows");
    }

    private static GlyphDefinition Glyph(string id) => GlyphLibrary.All.Single(g => g.Id == id);

    [Fact]
    public void A_drag_across_the_outline_stops_the_trace_until_the_finger_is_lifted()
    {
        var (app, cam, controller) = Rig(Glyph("c"));
        using var _ = app;
        var finger = new TracingFinger(app, cam, controller);
        var stroke = controller.m_TraceLines[0];
        // The finger stays down, because lifting it clears the forced-end flag that the next
        // assertions read.
        var p = stroke.m_SplinePoints;
        // Along the first few points, then straight across the open side of the c towards its end.
        finger.Drag(new[] { p[0], p[3], p[^1] }, lift: false);
        Assert.True(controller.m_DragForciblyEnded, "the outline stops the drag");
        Assert.False(controller.m_TracingLineDone[0]);
        Assert.True(controller.m_DragHolder!.ActiveSelf, "the handle shows at the last reached point");
        var reached = controller.m_LastValidTracePosition;
        // Compares distances instead of an exact position: the last valid point has to lie nearer
        // the fourth spline point than the stroke's end.
        Assert.True(Vector3.Distance(reached, p[3]) < Vector3.Distance(reached, p[^1]), "the reach stays before the crossing");
        // Starts at the stroke's end while the trace is still blocked, so reaching the last point
        // this way must not count as finishing the stroke. Only the lift at the end changes the
        // state.
        finger.Drag(new[] { p[^1], p[^2] }, lift: true);
        Assert.False(controller.m_DragForciblyEnded, "lifting the finger allows tracing again");
        Assert.False(controller.m_TracingLineDone[0]);
    }

    [Fact]
    public void A_half_traced_stroke_shows_its_reveal_so_far_and_two_strokes_from_one_point_follow_the_finger()
    {
        var (app, cam, controller) = Rig(Glyph("A_UpperCase"));
        using var _ = app;
        var finger = new TracingFinger(app, cam, controller);
        Assert.Equal(new[] { 0, 1 }, controller.m_PossibleLineIndexes); // both legs start at the apex
        var right = controller.m_TraceLines[1].m_SplinePoints;
        // Both legs are candidates until the finger moves, so following the second leg's points is
        // what selects index 1.
        finger.Drag(right.Take(right.Count / 2).ToList());
        Assert.Equal(1, controller.m_CurrentTraceLineIndex);
        Assert.False(controller.m_TracingLineDone[1]);
        Assert.True(controller.m_TraceMasks[1].Renderer!.Enabled);
        Assert.False(controller.m_TraceMasks[0].Renderer!.Enabled, "the other leg was reset");
        Assert.True(controller.m_DragHolder!.ActiveSelf, "after the release the handle shows again");
        // Starts one point before the half so the two drags overlap: with 20 points the first
        // covers 0 to 9 and the second 9 to 19.
        finger.Drag(right.Skip(right.Count / 2 - 1).ToList());
        Assert.True(controller.m_TracingLineDone[1]);
        Assert.False(controller.m_TracingLineDone[0]);
    }

    [Fact]
    public void A_dot_completes_with_a_press_on_it_not_with_one_across_the_outline()
    {
        var (app, cam, controller) = Rig(Glyph("i"));
        using var _ = app;
        var finger = new TracingFinger(app, cam, controller);
        finger.TraceCurrent();
        Assert.True(controller.m_TracingLineDone[0]);
        Assert.Equal(1, controller.m_CurrentTraceLineIndex);
        var dot = controller.m_TraceLines[1].m_SplinePoints[0];
        finger.Tap(dot + new Vector3(0, -3.2f, 0)); // on the stem: the way to the dot crosses the outline
        Assert.False(controller.m_TracingLineDone[1]);
        // About 0.11 units off the dot's centre, so a press need not be exact. The stem is already
        // done, which makes this tap finish the whole glyph.
        finger.Tap(dot + new Vector3(0.1f, 0.05f, 0));
        Assert.True(controller.m_TracedAllLines);
    }

    [Fact]
    public void After_the_last_stroke_the_glyph_shows_the_revealed_tissue_then_starts_over_with_another()
    {
        var (app, cam, controller) = Rig(Glyph("e"));
        using var _ = app;
        var finger = new TracingFinger(app, cam, controller);
        finger.TraceCurrent(); // the bar and, without lifting, the curve chained to it
        Assert.True(controller.m_TracedAllLines);
        var revealed = controller.m_MaskedNumberRenderers[0].Material.GetTexture("_MainTex");
        Assert.Same(revealed, controller.m_MainNumberRenderers[0].Material.GetTexture("_MainTex"));
        // Saved before the delay passes, since the restart picks a new tissue and overwrites the
        // number.
        int shown = controller.lastRandomNumber;
        app.Host.StepSeconds(SplineTracingController.CompletionDelay + 0.1f);
        Assert.False(controller.m_TracedAllLines);
        Assert.All(controller.m_TracingLineDone, d => Assert.False(d));
        Assert.NotEqual(shown, controller.lastRandomNumber);
        Assert.InRange(controller.lastRandomNumber, 0, 8); // only the tissues a to i
    }

    /// <summary>
    /// Averages every fourth pixel in both directions. The divisor matches the number of samples
    /// when both sides are multiples of 4: a side of 8 is read at 0 and 4, and 8 / 4 is 2.
    /// </summary>
    private static Vector4 Mean(Texture2D t)
    {
        var sum = Vector4.Zero;
        for (int y = 0; y < t.Height; y += 4)
            for (int x = 0; x < t.Width; x += 4) sum += t.GetPixel(x, y).ToVector4();
        return sum / ((t.Height / 4) * (t.Width / 4));
    }

    /// <summary>The drawn colour at a world point of the glyph (headless capture).</summary>
    private static Vector4 Drawn(Camera cam, Vector3 world)
    {
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        var s = cam.WorldToScreenPoint(world);
        return shot.GetPixel((int)s.X, (int)s.Y).ToVector4();
    }

    /// <summary>
    /// Compares red, green and blue only and ignores alpha. The comparison is strict, so a pixel
    /// equally far from both colours gives false.
    /// </summary>
    private static bool Nearer(Vector4 px, Vector4 to, Vector4 than) =>
        Vector3.Distance(new(px.X, px.Y, px.Z), new(to.X, to.Y, to.Z)) < Vector3.Distance(new(px.X, px.Y, px.Z), new(than.X, than.Y, than.Z));

    [Fact]
    public void The_reveal_shows_only_where_the_finger_has_been_in_a_tissue_of_its_own_and_its_log_names_it()
    {
        var (app, cam, controller) = Rig(Glyph("l"));
        using var _ = app;
        var path = Color.Hex("#FFF9EE").ToVector4();
        // Read from the material on each call, not stored, because the restart changes the
        // textures and the later checks need the current ones.
        Texture2D Reveal() => controller.m_MaskedNumberRenderers[0].Material.GetTexture("_MainTex")!;
        Texture2D Body() => controller.m_MainNumberRenderers[0].Material.GetTexture("_MainTex")!;
        // The reveal is never the tissue the body shows (it would uncover nothing), and the log names the one on.
        Assert.NotEqual(controller.mainTissue, controller.lastRandomNumber);
        Assert.NotSame(Body(), Reveal());
        Assert.Contains(app.Logs.Messages, m => m.StartsWith($"SplineTracingController - reveal tissue {controller.lastRandomNumber} (\"{Velk.ActivityStringConstants.ALPHABET_TISSUE[controller.lastRandomNumber]}\")", StringComparison.Ordinal));
        // Compares references, so it relies on Load returning the same texture object for the same
        // controller and tissue name.
        Assert.Same(Wumblet.App.Activities.LettersNumbers.TissueTextures.Load(controller, Velk.ActivityStringConstants.ALPHABET_TISSUE[controller.lastRandomNumber]), Reveal());

        var stroke = controller.m_TraceLines[0].m_SplinePoints;
        // The probes sit at one and three quarters of the stroke, either side of where the first
        // drag stops. With 40 points they are 10 and 30, and the drag covers 0 to 19.
        var traced = stroke[stroke.Count / 4];
        var untraced = stroke[stroke.Count * 3 / 4];
        app.Step();
        Assert.True(Nearer(Drawn(cam, traced), path, Mean(Reveal())), "before a touch the path shows, not the reveal");

        var finger = new TracingFinger(app, cam, controller);
        finger.Drag(stroke.Take(stroke.Count / 2).ToList());
        Assert.True(Nearer(Drawn(cam, traced), Mean(Reveal()), path), "where the finger has been the reveal shows");
        Assert.True(Nearer(Drawn(cam, untraced), path, Mean(Reveal())), "ahead of the finger the path still shows");

        finger.Drag(stroke.Skip(stroke.Count / 2 - 1).ToList());
        Assert.True(controller.m_TracedAllLines);
        app.Host.StepSeconds(SplineTracingController.CompletionDelay + 0.1f);
        Assert.False(controller.m_TracedAllLines);
        // After the reset the body wears the tissue just revealed, and the new reveal shows nowhere until traced again.
        Assert.NotEqual(controller.mainTissue, controller.lastRandomNumber);
        app.Step();
        // Reveal() now returns the newly picked tissue, so the pixel is judged between the path
        // colour and that new tissue's mean.
        Assert.True(Nearer(Drawn(cam, traced), path, Mean(Reveal())), "after the reset the old reveal is gone");
    }

    [Fact]
    public void Waiting_shows_the_hint_sliding_along_the_stroke_and_a_drag_ends_it()
    {
        var (app, cam, controller) = Rig(Glyph("l"));
        using var _ = app;
        var hint = controller.dragHint!;
        // The checks bracket the 5 s wait: hidden after about 4.5 s, visible after about 5.5 s.
        app.Host.StepSeconds(4.5f);
        Assert.False(hint.ActiveSelf);
        app.Host.StepSeconds(1f);
        Assert.True(hint.ActiveSelf, "the hint appears after 5 s");
        var before = hint.Transform.Position;
        app.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(before, hint.Transform.Position) > 0.5f, "and slides along the stroke");
        var finger = new TracingFinger(app, cam, controller);
        var p = controller.m_TraceLines[0].m_SplinePoints;
        finger.Drag(new[] { p[0], p[3] }, lift: false);
        // Taken once the finger is down, so the comparison covers only the time it rests there.
        // Those 8 s exceed the 5 s wait, long enough for a hint to have appeared if the held
        // finger did not prevent it.
        int generation = controller.hintGeneration;
        app.Host.StepSeconds(8f);
        Assert.Equal(generation, controller.hintGeneration);
        Assert.False(hint.ActiveSelf, "no hint while the finger is down");
    }
}
