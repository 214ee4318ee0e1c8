/*
 * Builds story pages from markup and checks how StoryPageBuilder switches screens: where the
 * camera ends up, which fades run, and what happens when there are no screens. Build creates page
 * and camera inside a running AppTestHost, so each test makes the host first. A switch only starts
 * a process; the tests step until IsInTransitionProcess clears, and then some frames more for
 * fades that outlast it.
 */
using System.Numerics;
using Tallowick.Reader;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

public class StoryPageTests
{
    /// <summary>
    /// Screens A and B lie side by side on one canvas 2048 wide. B has no canvas of its own and the
    /// fade list names an element that does not exist, so the page has to work in spite of both.
    /// </summary>
    private const string TwoScreens = """
        <sb2storypage>
          <sb2storypage.sb2storyscreens>
            <sb2storyscreen name="A" canvas.left="0" canvas.top="0" width="1024" height="768" nexttransitionduration="0.5" fadeupduration="0.2"><sb2canvas/></sb2storyscreen>
            <sb2storyscreen name="B" canvas.left="1024" canvas.top="0" width="1024" height="768" fadeupduration="0.2"/>
          </sb2storypage.sb2storyscreens>
          <sb2canvas width="2048" height="768"><sb2image name="X" visibility="false"/><sb2image name="Y"/></sb2canvas>
          <sb2storypage.screentransitions>
            <sb2screentransition from="A" to="B" fadeup="X, Nobody" fadedown="Y" duration="0.25"/>
          </sb2storypage.screentransitions>
        </sb2storypage>
        """;

    private static (StoryPageBuilder page, Camera cam) Build(string xml)
    {
        var camObject = new GameObject("cam") { Tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.Orthographic = true;
        var page = new GameObject("page").AddComponent<StoryPageBuilder>();
        page.PageCamera = cam;
        page.BuildStoryPage(ReaderFixtures.Element(xml));
        return (page, cam);
    }

    [Fact]
    public void Moving_to_the_next_screen_glides_the_camera_and_runs_the_authored_fades()
    {
        using var app = new AppTestHost();
        var (page, cam) = Build(TwoScreens);
        // One transition is authored but two are expected; the way back from B to A is exercised
        // further down.
        Assert.Equal(2, page.Transitions.Count);
        Assert.True(app.Logs.Contains("The screen 'B' has no canvas"));
        page.SwitchToStoryScreen(0);
        app.Host.StepUntil(() => !page.IsInTransitionProcess, 300);
        Assert.Equal(0, page.CurrentStoryScreenIndex);
        // The camera centres on the screen: x is 0 + 1024 / 2 = 512, and y is -768 / 2 = -384
        // because markup counts y downwards. The orthographic size is half the height, 384. Screen
        // B gives 1024 + 512 = 1536.
        Assert.Equal(new Vector3(512, -384, -10), cam.Transform.Position);
        Assert.Equal(384f, cam.OrthographicSize, 3);

        page.NextStoryScreen();
        Assert.True(page.IsInTransitionProcess);
        app.Host.StepUntil(() => !page.IsInTransitionProcess, 600);
        Assert.Equal(1, page.CurrentStoryScreenIndex);
        Assert.Equal(new Vector3(1536, -384, -10), cam.Transform.Position);
        app.Step(30);
        Assert.True(app.Logs.Contains("Finishing Pending transitions and behaviors"));
        var x = page.GetUIElement("X")!;
        var y = page.GetUIElement("Y")!;
        Assert.True(x.Visibility);
        Assert.Equal(1f, x.Opacity);
        Assert.False(y.Visibility);

        // Going back swaps the authored fades: X, faded up on the way out, is hidden again, and Y
        // returns to full opacity.
        page.PrevStoryScreen();
        app.Host.StepUntil(() => !page.IsInTransitionProcess, 600);
        app.Step(30); // the authored fades run on beside the switch
        Assert.Equal(0, page.CurrentStoryScreenIndex);
        Assert.False(x.Visibility);
        Assert.Equal(1f, y.Opacity);
    }

    [Fact]
    public void A_page_without_screens_is_logged_and_switching_does_nothing()
    {
        using var app = new AppTestHost();
        var (page, _) = Build("<sb2storypage><sb2canvas/></sb2storypage>");
        Assert.True(app.Logs.Contains("BuildStoryPage - The page has no screens."));
        page.SwitchToStoryScreen(0);
        app.Step(3);
        // With no screen to enter, the index stays at -1 even though screen 0 was asked for.
        Assert.Equal(-1, page.CurrentStoryScreenIndex);
        Assert.False(page.IsInTransitionProcess);
    }
}
