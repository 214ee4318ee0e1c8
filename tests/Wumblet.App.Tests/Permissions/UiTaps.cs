using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Permissions;

/// <summary>Taps on UI rectangles of overlay canvases (whose world space is screen pixels, origin bottom-left).</summary>
public static class UiTaps
{
    public static Vector2 Centre(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
    }

    /// <summary>Touch down on the rectangle's centre, a frame, touch up, a frame.</summary>
    public static void Tap(HeadlessHost host, Component target)
    {
        var rt = target.GetComponent<RectTransform>() ?? throw new InvalidOperationException(target.Name + " has no rectangle");
        var p = Centre(rt);
        host.Post(InputEvent.TouchDown(0, p.X, Screen.Height - p.Y));
        host.Step();
        host.Post(InputEvent.TouchUp(0, p.X, Screen.Height - p.Y));
        host.Step();
    }
}
