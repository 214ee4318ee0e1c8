using System.Numerics;
using Velk.RUR123.Tracing;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.Bench;

/// <summary>
/// Tracing a letter: the lower-case a placed as the kinesthetic scene places it, a finger moving along its bowl one
/// step a frame (the progress evaluated, the outline tested, the reveal mask's mesh rebuilt), starting over before
/// the stroke completes; the whole frame (update, mask, record) and the finger's work alone.
/// </summary>
public static class TracingBenchmark
{
    public static void Run()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var glyph = GlyphFactory.Create(GlyphLibrary.Letter(0)!);
        glyph.Transform.LocalScale = Vector3.One * 1.25f;
        host.Step(2);
        var controller = glyph.GetComponent<SplineTracingController>()!;
        controller.BeginTracingActivity();
        var points = controller.m_TraceLines[0].m_SplinePoints;
        int last = (int)(points.Count * 0.8f);
        int step = 0;
        void Finger()
        {
            if (step >= last)
            {
                controller.ResetTracingActivity();
                step = 0;
            }
            controller.PointerDrag(points[step++] + new Vector3(0.02f, 0.01f, 0f));
        }
        void Frame()
        {
            Finger();
            host.Step();
        }
        for (int i = 0; i < 200; i++) Frame();
        Console.WriteLine($"tracing frame (finger, mask, update, record): {Steady.Measure(Frame)}");
        Console.WriteLine($"tracing finger alone (progress, outline, mask): {Steady.Measure(Finger)}");
        Console.WriteLine($"tracing record only:                            {RecordTimer.Install(host.Runtime).Measure(Frame)}");
    }
}
