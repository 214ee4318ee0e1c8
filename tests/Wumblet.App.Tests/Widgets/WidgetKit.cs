using System.Numerics;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Rendering;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Widgets;

/// <summary>A fresh app with an overlay canvas and an event system; reads back what the canvas recorded in the frame.</summary>
internal sealed class WidgetKit : IDisposable
{
    public readonly AppTestHost App;
    public readonly Canvas Canvas;

    public WidgetKit(int sortingOrder = 5)
    {
        App = new AppTestHost();
        Canvas = UIFactory.CreateCanvas("Widgets", sortingOrder: sortingOrder);
        UIFactory.CreateEventSystem();
    }

    public void Step(int frames = 1) => App.Step(frames);

    /// <summary>The screen-overlay pass this canvas recorded in the last frame.</summary>
    public RenderPass Pass() =>
        Graphics.Frame.Passes.Single(p => p.Kind == RenderPassKind.ScreenOverlay && p.Provider?.SortingOrder == Canvas.SortingOrder);

    /// <summary>Vertices of the last frame's canvas pass drawn in exactly <paramref name="color"/>.</summary>
    public List<Vertex> VerticesOf(Color color)
    {
        Color32 c = color;
        var list = new List<Vertex>();
        foreach (var v in Pass().DrawList.Vertices) if (v.Color == c) list.Add(v);
        return list;
    }

    public static Rect Bounds(IReadOnlyList<Vertex> vertices)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vertices)
        {
            x0 = MathF.Min(x0, v.Position.X); y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X); y1 = MathF.Max(y1, v.Position.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The screen centre (origin bottom-left) of a rectangle.</summary>
    public static Vector2 Centre(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>Taps the centre of <paramref name="rt"/> (down this frame, up the next) and runs two frames.</summary>
    public void Tap(RectTransform rt)
    {
        var p = Centre(rt);
        App.Host.Tap(p.X, Screen.Height - p.Y);
        Step(2);
    }

    public void Dispose() => App.Dispose();
}
