using System.Numerics;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Wumblet.Engine.UI.Samples;

namespace Wumblet.Engine.Tests.UI;

public class DemoSceneTests
{
    [Fact]
    public void DemoSceneDrawsEverythingOnScreen()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        using var log = new LogCapture();
        UiDemoScene.Parts? parts = null;
        host.Runtime.Scenes.Register(UiDemoScene.SceneName, _ => parts = UiDemoScene.Build());
        host.Runtime.Scenes.LoadScene(UiDemoScene.SceneName);
        host.Step(3);
        Assert.NotNull(parts);
        var dl = parts!.Canvas.CurrentDrawList;
        Assert.True(dl.VertexCount > 400);
        var png = Environment.GetEnvironmentVariable("WUMBLET_UI_PNG");
        if (!string.IsNullOrEmpty(png))
            File.WriteAllBytes(png, DrawListRasterizer.Render(Screen.Width, Screen.Height, Color.Black, dl).EncodeToPNG());
        Assert.DoesNotContain(log.Lines, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
    }
}
