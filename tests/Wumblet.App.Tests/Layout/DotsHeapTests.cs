using System.Numerics;
using Tallowick.DotsTransition;
using Wumblet.App.Core;
using Wumblet.App.Shell;
using Wumblet.App.Tests.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Layout;

/// <summary>The heap of base dots never hides a control and lies under the overlay's panels; the rain covers everything.</summary>
public class DotsHeapTests
{
    /// <summary>A canvas of the shell with one button, its centre at (x, y) of the 1280 x 720 reference, of the given size.</summary>
    private static Button PlaceButton(float x, float y, float w, float h, bool interactable = true)
    {
        var canvas = ShellUi.Canvas("TestCanvas", 10);
        var button = UIFactory.CreateButton(canvas.Transform, "TestButton", "Go", new Vector2(w, h), Palette.SkyBlue, Palette.White);
        var rt = button.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        button.Interactable = interactable;
        return button;
    }

    [Theory]
    [InlineData(1180f, 60f, 160f, 120f, true, true)] // a corner button on the floor
    [InlineData(640f, 125f, 300f, 80f, true, true)] // its lower edge just dips into the top row
    [InlineData(640f, 400f, 200f, 120f, true, false)] // high above the heap
    [InlineData(640f, 360f, 1280f, 720f, true, false)] // a full-screen background that takes taps
    [InlineData(1180f, 60f, 160f, 120f, false, false)] // a button that does not answer
    public void The_lying_heap_falls_away_for_a_control_under_it_and_stays_for_one_clear_of_it(float x, float y, float w, float h, bool interactable, bool makesWay)
    {
        using var shell = new ShellFixture();
        var dots = UIDotsController.Instance.DotsEffectView!;
        shell.Seconds(1.2f);
        PlaceButton(x, y, w, h, interactable);
        dots.BringBaseDots();
        shell.Seconds(4.5f);
        Assert.Equal(makesWay, shell.App.Logs.Contains("DotsEffect - the heap makes way for TestButton"));
        Assert.Equal(!makesWay, dots.HeapLaid);
        Assert.Equal(!makesWay, dots.ScreenHasDots);
        Assert.Equal(makesWay ? 0 : dots.baseDots.Length, dots.ActiveBaseDots);
    }

    [Fact]
    public void A_control_that_moves_under_the_heap_later_sends_it_away()
    {
        using var shell = new ShellFixture();
        var dots = UIDotsController.Instance.DotsEffectView!;
        shell.Seconds(1.2f);
        var button = PlaceButton(640f, 500f, 200f, 120f);
        dots.BringBaseDots();
        shell.Seconds(2.5f);
        Assert.True(dots.HeapLaid);
        button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(640f, 70f);
        shell.Seconds(0.5f);
        Assert.False(dots.HeapLaid);
        shell.Seconds(2.2f);
        Assert.Equal(0, dots.ActiveBaseDots);
    }

    [Fact]
    public void The_heap_draws_under_the_overlay_and_its_end_panel_while_the_rain_draws_over_the_overlay()
    {
        using var shell = new ShellFixture();
        var dots = UIDotsController.Instance.DotsEffectView!;
        shell.Seconds(1.2f);
        int overlay = OverlayTemplates.ViewSortingOrder;
        dots.BringBaseDots();
        shell.Seconds(2.5f);
        Assert.True(dots.cam!.OverlaySortingOrder < overlay, "the heap draws over the overlay's end panel");
        Assert.True(dots.cam.OverlaySortingOrder > 0, "the heap draws under the scenes' canvases");
        dots.FillScreen();
        shell.App.Step();
        Assert.True(dots.cam.OverlaySortingOrder > overlay, "the rain draws under the overlay's mask");
        Assert.True(dots.cam.OverlaySortingOrder < DialogTemplates.SortingOrder, "the rain draws over the dialogs");
    }
}
