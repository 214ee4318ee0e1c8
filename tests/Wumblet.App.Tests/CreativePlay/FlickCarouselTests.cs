using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Shell;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The flick carousel's snapping: where a move aims, the rubber band, and finger plays on a bare carousel.</summary>
public class FlickCarouselTests
{
    [Theory]
    [InlineData(1.5f, 0, 3, 2)]   // a settle from half-way goes to the even page
    [InlineData(2.5f, 0, 4, 2)]
    [InlineData(0.2f, 1, 3, 1)]   // one on: the next whole page
    [InlineData(0.8f, 1, 3, 1)]
    [InlineData(1.2f, -1, 3, 1)]  // one back: the previous whole page
    [InlineData(0f, -1, 3, 0)]    // never before the first
    [InlineData(2f, 1, 3, 2)]     // nor beyond the last
    [InlineData(0f, 7, 3, 2)]     // a breadcrumb beyond the pages
    [InlineData(1f, -2, 3, 0)]
    public void A_move_aims_at_the_page_the_rules_give(float pointingAt, int shift, int count, int expected) =>
        Assert.Equal(expected, FlickNavigation.TargetPage(pointingAt, shift, count));

    [Theory]
    [InlineData(100f, 50f)]       // 100 beyond the first page shows 50
    [InlineData(-50f, -50f)]      // between pages: as dragged
    [InlineData(-1100f, -1050f)]  // 100 beyond the last (at -1000) shows 50
    public void Dragging_past_either_end_halves_the_overshoot(float dragged, float shown) =>
        Assert.Equal(shown, FlickNavigation.RubberBand(dragged, 500f, 3), 3);

    private sealed class Rig : IDisposable
    {
        public readonly AppTestHost App = new(frameTime: 0.01f);
        public readonly FlickNavigation Nav;
        public readonly List<int> Settled = new();
        public readonly List<string> Tapped = new();

        public Rig(int pages)
        {
            App.Boot();
            App.Step(2);
            var canvas = ShellUi.Canvas("CarouselCanvas", 0);
            Nav = FlickCarouselBuilder.Build(canvas.Transform, "Menu", new Vector2(600, 300), Vector2.Zero, Wumblet.App.Core.Palette.SkyBlue);
            for (var i = 0; i < pages; i++)
            {
                var page = FlickCarouselBuilder.AddPage(Nav, "Page" + i);
                page.Tapped += go => Tapped.Add(go.Name);
                page.interactiveElements.Add(page.GameObject);
            }
            Nav.onPanelsSettle.AddListener(Settled.Add);
            App.Step(2);
            Nav.canvasScale = 1f;
        }

        public float X => Nav.panels[0].AnchoredPosition.X;

        /// <summary>A finger from x0 to x1 over the given frames (one move a frame), then held and lifted.</summary>
        public void Swipe(float x0, float x1, int frames, int holdFrames = 0)
        {
            Nav.FingerDown(new Vector2(x0, 360));
            for (var i = 1; i <= frames; i++)
            {
                App.Step();
                Nav.FingerDrag(new Vector2(x0 + (x1 - x0) * i / frames, 360));
            }
            App.Step(holdFrames);
            Nav.FingerUp(new Vector2(x1, 360));
        }

        public void Dispose() => App.Dispose();
    }

    [Fact]
    public void Finger_plays_tap_flick_settle_and_band_at_the_ends()
    {
        using var rig = new Rig(3);
        var nav = rig.Nav;
        // The frame and the pages are 600 wide and nothing peeks in: a page every 1200 units, off the screen.
        Assert.Equal(1200f, nav.spacing);
        Assert.Equal(3, nav.breadCrumbs.Count);

        // 19 units is a tap on the page in focus; it settles where it is.
        rig.Swipe(640, 659, 2);
        Assert.Equal(new[] { "Page0" }, rig.Tapped);
        rig.App.Host.StepSeconds(0.6f);
        Assert.Equal(0, nav.Focus);

        // 300 pixels in 0.03 s to the left flicks one page on at once; the row rests on page 1.
        rig.Swipe(800, 500, 3);
        rig.App.Host.StepSeconds(1f);
        Assert.Equal(1, nav.Focus);
        Assert.Equal(-1200f, rig.X, 2);
        Assert.Equal(1, rig.Settled[^1]);
        Assert.True(nav.breadCrumbs[1].IsOn);

        // The same travel held still for a second before the lift settles back: no page change.
        rig.Swipe(800, 700, 5, holdFrames: 100);
        rig.App.Host.StepSeconds(0.6f);
        Assert.Equal(1, nav.Focus);
        Assert.Equal(-1200f, rig.X, 2);

        // Dragging 100 beyond the last page shows 50; the focus never leaves the pages and the row comes back.
        rig.Swipe(700, 100, 6);
        rig.Swipe(800, 600, 4, holdFrames: 20);
        rig.App.Host.StepSeconds(1f);
        Assert.Equal(2, nav.Focus);
        nav.FingerDown(new Vector2(900, 360));
        nav.FingerDrag(new Vector2(800, 360));
        Assert.Equal(-2450f, rig.X, 2);
        rig.App.Step();
        Assert.InRange(nav.Focus, 0, 2);
        nav.FingerUp(new Vector2(800, 360));

        // A breadcrumb far beyond the pages goes to the last; one before them to the first, at 2000 units a second.
        nav.BreadCrumbClicked(-1);
        rig.App.Host.StepSeconds(1.3f);
        Assert.Equal(0, nav.Focus);
        Assert.Equal(0f, rig.X, 2);
        Assert.False(nav.leftArrow!.GameObject.ActiveSelf);
        Assert.True(nav.rightArrow!.GameObject.ActiveSelf);

        // A tap on the third breadcrumb, then on the left arrow: one page back from the page that move aimed at.
        void TapAt(GameObject go)
        {
            var at = CreativePlayRig.ScreenCentre(go);
            rig.App.Host.Tap(at.X, Screen.Height - at.Y);
            rig.App.Step(2);
        }
        TapAt(nav.breadCrumbs[2].GameObject);
        rig.App.Host.StepSeconds(1.5f);
        Assert.Equal(2, nav.Focus);
        Assert.True(nav.breadCrumbs[2].IsOn);
        Assert.False(nav.breadCrumbs[0].IsOn);
        TapAt(nav.leftArrow.GameObject);
        rig.App.Host.StepSeconds(1.5f);
        Assert.Equal(1, nav.Focus);
    }

    [Fact]
    public void A_settle_from_half_way_takes_half_a_second_and_the_automatic_change_waits_for_quiet()
    {
        using var rig = new Rig(3);
        var nav = rig.Nav;
        nav.panels[0].AnchoredPosition = new Vector2(-1.5f * nav.spacing, 0);
        rig.App.Step();
        Assert.Equal(1.5f, nav.floatPointingAt, 3);
        nav.MoveBy(0, 0);
        rig.App.Host.StepSeconds(0.45f);
        Assert.NotEqual(-2400f, rig.X);
        rig.App.Host.StepSeconds(0.07f);
        Assert.Equal(-2400f, rig.X, 2);
        Assert.Equal(2, rig.Settled[^1]);

        nav.autoChange = true;
        // Quiet time counts during moves too: it is longer than the slowest move here (two pages back, 1.2 s).
        nav.autoChangeTime = 1.5f;
        nav.Setup();
        rig.Settled.Clear();
        for (var i = 0; i < 5; i++) rig.App.Host.StepSeconds(1.6f);
        Assert.Equal(new[] { 1, 2, 0 }, rig.Settled.Take(3));
    }
}
