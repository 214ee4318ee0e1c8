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
        var app = new AppTestHost(seed: 3);
        app.Boot();
        app.Step(2);
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var go = GlyphFactory.Create(glyph);
        go.Transform.LocalScale = Vector3.One * (2f * cam.OrthographicSize * 0.125f);
        app.Step(2);
        var controller = go.GetComponent<SplineTracingController>()!;
        controller.BeginTracingActivity();
        app.Step();
        return (app, cam, controller);
    }

    public static IEnumerable<object[]> Glyphs() => GlyphLibrary.All.Select(g => new object[] { g.Id });

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void A_finger_following_the_strokes_completes_the_glyph_without_touching_its_outline(string id)
    {
        var glyph = GlyphLibrary.All.Single(g => g.Id == id);
        var (app, cam, controller) = Rig(glyph);
        using var _ = app;
        bool completed = false;
        controller.TraceLinesComplete += () => completed = true;
        var finger = new TracingFinger(app, cam, controller);
        Assert.True(finger.TraceAll(), $"{id}: the glyph completes ({controller.m_TracingLineDone.Count(d => d)} of {controller.m_TraceLines.Count} strokes)");
        Assert.Equal(0, finger.BorderTouches);
        Assert.True(controller.m_TraceMasks.All(m => m.Renderer!.Enabled), "every stroke's reveal shows");
        app.Host.StepSeconds(SplineTracingController.CompletionDelay + 0.1f);
        Assert.True(completed, "the completion event follows");
    }
}
