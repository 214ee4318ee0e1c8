using System.Numerics;
using Velk.RUR123.Tracing;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.LettersNumbers;

/// <summary>
/// A scripted finger that traces whatever stroke the tracing controller asks for next: down on the stroke's start,
/// along its polyline in small steps (one frame each), on into a chained stroke without lifting, a press for a dot.
/// It records every touch of the outline (the drag forcibly ended while no stroke was completed).
/// </summary>
internal sealed class TracingFinger
{
    private readonly AppTestHost app;
    private readonly Camera camera;
    private readonly SplineTracingController controller;
    public int BorderTouches { get; private set; }
    public int Frames { get; private set; }

    public TracingFinger(AppTestHost app, Camera camera, SplineTracingController controller)
    {
        this.app = app;
        this.camera = camera;
        this.controller = controller;
    }

    private Vector2 Screen(Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, Wumblet.Engine.Screen.Height - s.Y);
    }

    private void Step()
    {
        app.Step();
        Frames++;
    }

    private int Done => controller.m_TracingLineDone.Count(d => d);

    /// <summary>Down on the first point, through the others in small steps, up on the last (world positions).</summary>
    public void Drag(IReadOnlyList<Vector3> world, bool lift = true)
    {
        var at = Screen(world[0]);
        app.Host.Post(InputEvent.TouchDown(0, at.X, at.Y));
        Step();
        for (int i = 1; i < world.Count; i++)
        {
            var a = Screen(world[i - 1]);
            var b = Screen(world[i]);
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 6f));
            for (int s = 1; s <= steps; s++)
            {
                at = Vector2.Lerp(a, b, s / (float)steps);
                app.Host.Post(InputEvent.TouchMove(0, at.X, at.Y));
                Step();
            }
        }
        if (!lift) return;
        app.Host.Post(InputEvent.TouchUp(0, at.X, at.Y));
        Step();
        Step();
    }

    /// <summary>A press and release at a world position.</summary>
    public void Tap(Vector3 world)
    {
        var at = Screen(world);
        app.Host.Post(InputEvent.TouchDown(0, at.X, at.Y));
        Step();
        app.Host.Post(InputEvent.TouchUp(0, at.X, at.Y));
        Step();
        Step();
    }

    /// <summary>Traces every stroke; true when the glyph completed (all strokes done at once).</summary>
    public bool TraceAll(int maxStrokes = 20)
    {
        for (int guard = 0; guard < maxStrokes && !controller.m_TracedAllLines; guard++) TraceCurrent();
        return controller.m_TracedAllLines;
    }

    /// <summary>Traces the current stroke (and those chained to it) and lifts the finger.</summary>
    public void TraceCurrent(float stopAt = 1f)
    {
        var line = controller.m_TraceLines[controller.m_CurrentTraceLineIndex];
        var points = line.m_SplinePoints;
        var start = Screen(points[0]);
        if (line.m_SplineLength <= SplineTracingController.DotLength)
        {
            app.Host.Post(InputEvent.TouchDown(0, start.X, start.Y));
            Step();
            app.Host.Post(InputEvent.TouchUp(0, start.X, start.Y));
            Step();
            Step();
            return;
        }
        app.Host.Post(InputEvent.TouchDown(0, start.X, start.Y));
        Step();
        var at = start;
        while (true)
        {
            int index = controller.m_CurrentTraceLineIndex;
            line = controller.m_TraceLines[index];
            int doneBefore = Done;
            at = Follow(line.m_SplinePoints, stopAt, doneBefore);
            if (controller.m_TracedAllLines || stopAt < 1f) break;
            // A stroke chained to the one just done continues under the same finger.
            if (Done > doneBefore && !controller.m_DragForciblyEnded && controller.m_CurrentTraceLineIndex != index) continue;
            break;
        }
        app.Host.Post(InputEvent.TouchUp(0, at.X, at.Y));
        Step();
        Step();
    }

    /// <summary>Moves along the points (up to the fraction <paramref name="stopAt"/> of them) until the stroke is done.</summary>
    private Vector2 Follow(List<Vector3> points, float stopAt, int doneBefore)
    {
        var at = Screen(points[0]);
        int last = Math.Max(1, (int)MathF.Round((points.Count - 1) * stopAt));
        for (int i = 1; i <= last; i++)
        {
            var a = Screen(points[i - 1]);
            var b = Screen(points[i]);
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 6f));
            for (int s = 1; s <= steps; s++)
            {
                at = Vector2.Lerp(a, b, s / (float)steps);
                app.Host.Post(InputEvent.TouchMove(0, at.X, at.Y));
                Step();
                if (Done > doneBefore) return at;
                if (controller.m_DragForciblyEnded) BorderTouches++;
            }
        }
        if (stopAt >= 1f)
        {
            // Past the end a little, as a finger does.
            var end = Screen(points[^1]);
            var dir = Vector2.Normalize(end - Screen(points[^2]));
            for (int s = 0; s < 3 && Done == doneBefore; s++)
            {
                at = end + dir * 2f * s;
                app.Host.Post(InputEvent.TouchMove(0, at.X, at.Y));
                Step();
            }
        }
        return at;
    }
}
