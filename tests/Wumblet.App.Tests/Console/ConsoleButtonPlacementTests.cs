/*
 * Boots the app into several screens at several sizes and checks where the debug console's show
 * button lands. Both the button and the controls are turned into screen rectangles by the same
 * helper, then compared for overlap. The scene and the console are switched on through config
 * overrides, which have to be in the options before the host is made.
 */
using System.Numerics;
using Tallowick.UI;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.DebugConsole;

/// <summary>The console's show button in the booted app: on the screen's edge and clear of every control of the screens.</summary>
public class ConsoleButtonPlacementTests
{
    private static Rect ScreenRect(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        // Corners 0 and 2 are diagonal; taking the minimum and maximum keeps the width and height
        // positive even when a control is mirrored.
        return Rect.MinMax(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    [Theory]
    [InlineData("SCN_MainMenu", 1280, 720)]
    [InlineData("SCN_MainMenu", 1024, 768)]
    [InlineData("SCN_MainMenu", 2400, 1080)]
    [InlineData("SCN_Bookshelf", 1280, 720)]
    [InlineData("SCN_BookshelfLearnToRead", 1280, 720)]
    [InlineData("SCN_ShellDemo", 1280, 720)]
    public void The_show_button_sits_on_the_right_edge_over_no_control_of_the_screen(string scene, int width, int height)
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", scene));
        options.ConfigOverrides.Add(new("App.DebugConsole", "true"));
        using var app = new AppTestHost(options, frameTime: 0.05f);
        // The size is set before the boot so that the screens are laid out for it from the start.
        Screen.SetSize(width, height);
        app.Boot();
        app.Host.StepSeconds(4f);
        Assert.Equal(scene, app.Runtime.Scenes.ActiveScene.Name);

        var view = Assert.IsType<DebugConsoleCanvas>(ConsoleView.Instance!.View);
        Assert.True(view.ShowButton.ActiveInHierarchy);
        var tab = ScreenRect(view.ShowButton.GetComponent<RectTransform>()!);
        // The tab must reach the right edge with more than 24 pixels showing: at width 1280 its
        // left side lies below 1256.
        Assert.True(tab.XMax >= Screen.Width && tab.XMin < Screen.Width - 24, $"the tab {tab} shows on the right edge");
        Assert.InRange(tab.YMin, 0f, Screen.Height);

        var controls = GameObject.FindAllInScenes<Selectable>()
            .Where(s => s.IsActiveAndEnabled && s.GameObject.ActiveInHierarchy && s != view.ShowButton.GetComponent<Selectable>())
            .Where(s => s.GetComponentInParent<Canvas>() is { RenderMode: RenderMode.ScreenSpaceOverlay } c && c.SortingOrder != DebugConsoleCanvas.CanvasSortingOrder)
            .Where(s => s.GetComponent<RectTransform>() is not null)
            .ToList();
        // Without this check an empty list would let the loop pass without comparing anything.
        Assert.NotEmpty(controls);
        foreach (var control in controls)
        {
            var r = ScreenRect(control.GetComponent<RectTransform>()!);
            if (r.Width >= Screen.Width * 0.9f && r.Height >= Screen.Height * 0.9f) continue; // a full-screen backdrop is no button
            Assert.False(r.Overlaps(tab), $"{control.GameObject.Name} {r} lies under the console's button {tab}");
        }
    }
}
