using System.Numerics;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Wumblet.Engine.UI.Samples;

namespace Wumblet.Engine.Tests.UI;

public class DemoSceneTests
{
    /// <summary>
    /// The sample scene, drawn by the software rasteriser: panels, text with accents, clipped list, fills. Set
    /// WUMBLET_UI_PNG to a path to also write the picture.
    /// </summary>
    [Fact]
    public void DemoSceneDrawsAndAnswersTaps()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        using var log = new LogCapture();
        UiDemoScene.Parts? parts = null;
        host.Runtime.Scenes.Register(UiDemoScene.SceneName, _ => parts = UiDemoScene.Build());
        host.Runtime.Scenes.LoadScene(UiDemoScene.SceneName);
        host.Step(3);
        Assert.NotNull(parts);
        var dl = parts!.Canvas.CurrentDrawList;
        Assert.All(dl.Vertices.ToArray(), v => Assert.InRange(v.Position.X, -1, Screen.Width + 1));
        Assert.True(dl.Batches.Count < 40, $"{dl.Batches.Count} batches");
        var image = DrawListRasterizer.Render(Screen.Width, Screen.Height, Color.Black, dl);
        var png = Environment.GetEnvironmentVariable("WUMBLET_UI_PNG");
        if (!string.IsNullOrEmpty(png)) File.WriteAllBytes(png, image.EncodeToPNG());

        // Nothing is left black: the background covers the screen.
        Assert.DoesNotContain(image.Pixels, p => p.R < 5 && p.G < 5 && p.B < 5);
        // The title's ink is in the title's rectangle.
        Assert.True(CountNear(image, parts.Title.RectTransform, UiDemoScene.Ink) > 500);
        // List items below the viewport are clipped: under the list's lower edge only the sky shows.
        Span<Vector3> c = stackalloc Vector3[4];
        parts.List.RectTransform.GetWorldCorners(c);
        var below = image.GetPixel((int)((c[0].X + c[2].X) / 2), (int)c[0].Y - 5);
        Assert.Equal((Color32)UiDemoScene.Sky, (Color32)below);
        // Accents and œ/… come from the installed fonts: nothing is missing.
        Assert.DoesNotContain(log.Lines, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
        Assert.All(parts.Body.TextInfo.Characters.ToArray(), ch => Assert.False(ch.IsMissing));

        // A tap on a button counts; the radial fill follows its amount.
        parts.Buttons[1].RectTransform.GetWorldCorners(c);
        host.Tap((c[0].X + c[2].X) / 2, Screen.Height - (c[0].Y + c[2].Y) / 2);
        host.Step(2);
        Assert.Equal(1, parts.Clicks);
        float before = parts.Ring.Mesh.VertexCount;
        parts.Ring.FillAmount = 0.1f;
        Assert.True(parts.Ring.Mesh.VertexCount < before);
    }

    private static int CountNear(Texture2D image, RectTransform rect, Color ink)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        Color32 target = ink;
        int n = 0;
        for (int y = (int)c[0].Y; y < (int)c[2].Y; y++)
            for (int x = (int)c[0].X; x < (int)c[2].X; x++)
            {
                Color32 p = image.GetPixel(x, y);
                if (Math.Abs(p.R - target.R) + Math.Abs(p.G - target.G) + Math.Abs(p.B - target.B) < 30) n++;
            }
        return n;
    }
}
