/*
 * Drives a paged scroll view with simulated taps and drags and checks the page it reports, where
 * its content comes to rest, its dots and the order of its events. Setup builds the pager, sends
 * button and page events to one log and runs a first frame; the caller must dispose the kit it
 * returns. Swipe drags and lets go, and StepSeconds gives the snap time to finish before positions
 * are compared. At rest the content lies at -600 times the page index.
 */
using System.Numerics;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.UI;

public class PagedScrollViewTests
{
    /// <summary>A 600 × 400 pager in the middle of a 1280 × 720 screen with three pages, each holding a button.</summary>
    private static (UiTestKit k, PagedScrollView pager, List<string> log) Setup(int startingScreen, int pages = 3)
    {
        var k = new UiTestKit();
        var pager = UIFactory.CreatePagedScrollView(k.Root.Transform, "Pager", new Vector2(600, 400));
        pager.StartingScreen = startingScreen;
        var log = new List<string>();
        for (int i = 0; i < pages; i++)
        {
            var page = UIFactory.CreateRect($"Page{i}", null, Vector2.Zero).GameObject;
            pager.AddChild(page);
            // A for loop shares one variable between its rounds; without the copy each listener
            // would log the final value of i.
            int n = i;
            UIFactory.CreateButton(page.Transform, $"B{i}", $"{i}", new Vector2(200, 100), Color.White, Color.Black)
                .OnClick.AddListener(() => log.Add($"click {n}"));
        }
        pager.OnPageChanged.AddListener(p => log.Add($"changed {p}"));
        pager.OnPageSettled.AddListener(p => log.Add($"settled {p}"));
        // The first frame brings up the starting page without a changed or settled entry, so the
        // logs compared below hold only what a test does itself.
        k.Host.Step();
        return (k, pager, log);
    }

    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>Drags from the centre by dx, holding still for a while before letting go when <paramref name="hold"/>.</summary>
    private static void Swipe(UiTestKit k, float dx, int steps, bool hold)
    {
        k.Drag(Centre, Centre + new Vector2(dx, 0), steps, release: false);
        // The still frames let the drag's speed fade, so that distance alone decides the page.
        if (hold) k.Host.Step(30);
        k.Up(Centre + new Vector2(dx, 0));
        k.Host.Step();
    }

    [Fact]
    public void TheStartingScreenShowsFirst_WithItsDotLit()
    {
        var (k, pager, log) = Setup(startingScreen: 1);
        using var _ = k;
        Assert.Equal(1, pager.CurrentPage);
        Assert.Equal(-600f, pager.Content.AnchoredPosition.X);
        Assert.Equal(new Vector2(600, 400), pager.Content.Transform.GetChild(2).GameObject.GetComponent<RectTransform>()!.Rect.Size);
        var dots = pager.Pagination!;
        Assert.Equal(3, dots.DotCount);
        Assert.Equal(1, dots.Current);
        Assert.Equal(dots.ActiveColor, dots.GetDot(1).Color);
        Assert.Equal(dots.InactiveColor, dots.GetDot(0).Color);
        k.Tap(Centre); // the button of the page on show
        Assert.Equal(new[] { "click 1" }, log);
    }

    /// <summary>
    /// A fifth of the page is 120: 80 falls short and 200 passes. The 60 made in two steps turns
    /// the page by its speed. A negative dx drags the content left, towards later pages.
    /// </summary>
    [Theory]
    [InlineData(1, -80f, 20, true, 1)]   // a short slow drag snaps back
    [InlineData(1, -200f, 20, true, 2)]  // past a fifth of the page: the next page
    [InlineData(1, 200f, 20, true, 0)]   // and the previous one
    [InlineData(1, -60f, 2, false, 2)]   // a short quick flick turns the page
    [InlineData(1, -590f, 30, false, 2)] // a long drag turns one page only
    [InlineData(0, 300f, 20, true, 0)]   // nothing before the first page
    [InlineData(2, -300f, 20, true, 2)]  // nor after the last
    public void ReleaseSnapsToAPage(int start, float dx, int steps, bool hold, int expected)
    {
        var (k, pager, log) = Setup(start);
        using var _ = k;
        Swipe(k, dx, steps, hold);
        Assert.Equal(expected, pager.CurrentPage);
        k.Host.StepSeconds(0.5f);
        Assert.False(pager.IsMoving);
        Assert.Equal(-600f * expected, pager.Content.AnchoredPosition.X, 0.01f);
        Assert.Equal(expected, pager.Pagination!.Current);
        Assert.DoesNotContain(log, l => l.StartsWith("click", StringComparison.Ordinal)); // a drag never taps the button under it
        // Settled is raised even when the pager returns to the page it came from, changed only
        // when the page differs.
        if (expected != start) Assert.Equal(new[] { $"changed {expected}", $"settled {expected}" }, log);
        else Assert.Equal(new[] { $"settled {start}" }, log);
    }

    [Fact]
    public void ADotTurnsToItsPage_GoToScreenClampsAndMovesAtOnceWhenAsked_AddedPagesGetDots()
    {
        var (k, pager, log) = Setup(startingScreen: 0);
        using var _ = k;
        var dots = pager.Pagination!;
        var dot2 = dots.GetDot(2).RectTransform.GetWorldCorners();
        k.Tap(new Vector2((dot2[0].X + dot2[2].X) / 2, (dot2[0].Y + dot2[2].Y) / 2));
        Assert.Equal(2, pager.CurrentPage);
        // CurrentPage names the target as soon as the turn begins, while the content is still
        // between 0 and -1200.
        Assert.True(pager.IsMoving);
        float halfway = pager.Content.AnchoredPosition.X;
        Assert.InRange(halfway, -1199f, -1f);
        k.Host.StepSeconds(0.4f);
        Assert.Equal(-1200f, pager.Content.AnchoredPosition.X, 0.01f);
        Assert.Equal(new[] { "changed 2", "settled 2" }, log);

        // -4 is clamped to page 0, and without animation the content is in place before another
        // frame runs.
        pager.GoToScreen(-4, animate: false);
        Assert.Equal(0, pager.CurrentPage);
        Assert.Equal(0f, pager.Content.AnchoredPosition.X);
        pager.GoToScreen(9);
        Assert.Equal(2, pager.CurrentPage);

        // No frame has passed since GoToScreen(9), so the page is added before that move has run;
        // the dots follow at once and the current page stays.
        pager.AddChild(UIFactory.CreateRect("Page3", null, Vector2.Zero).GameObject);
        Assert.Equal(4, dots.DotCount);
        Assert.Equal(2, dots.Current);
        pager.NextScreen();
        k.Host.StepSeconds(0.4f);
        Assert.Equal(3, pager.CurrentPage);
        Assert.Equal(-1800f, pager.Content.AnchoredPosition.X, 0.01f);
        // Removing the last page while it is current makes the one before it current at once; the
        // content is checked after one more frame.
        Assert.NotNull(pager.RemoveChild(3));
        Assert.Equal(2, pager.CurrentPage);
        Assert.Equal(3, dots.DotCount);
        k.Host.Step();
        Assert.Equal(-1200f, pager.Content.AnchoredPosition.X, 0.01f);
    }
}
