using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Layout;

/// <summary>
/// Every registered scene, opened as it is (a scene that needs what the child chose opens what it falls back to), seen
/// in one window shape: no control lies under the heap of dots, is taken over by another, or reaches out of the window;
/// no label runs into another label or lies over a control it does not belong to, and every label's text stands out
/// from what lies behind it by at least 4.5:1.
/// One class per shape, so the shapes run side by side.
/// </summary>
public abstract class SceneLayoutTests(int width, int height)
{
    /// <summary>
    /// Findings known and left as they are (name fragments of the finding lines): a carousel's side cards and banners
    /// peek in from the edges by design; the rest wait for their own mends.
    /// </summary>
    private static readonly string[] Known =
    {
        "Carousel/Banners", // carousels: the side cards peek in
        "SCN_RewardDemo", "SCN_StoryDemo", "SCN_ShellDemo", "SCN_GlyphSheet", // demonstration scenes
        "Toys/Ball", "Bubble", // the toy room's walker and bubbles pass over the toys
        "Butterfly", // the hub's butterfly flies about, past the edges and the buttons
    };

    [Fact]
    public void No_control_of_any_scene_is_under_the_dots_covered_or_off_the_window()
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        Screen.SetSize(width, height);
        app.Boot();
        app.Step(3);
        var problems = new List<string>();
        foreach (var scene in app.Runtime.Scenes.BuildOrder.ToArray())
        {
            app.Runtime.Scenes.LoadScene(scene);
            app.Host.StepSeconds(2f);
            LayoutCheck.CloseDialogs();
            app.Host.StepSeconds(3f);
            string where = scene + "→" + app.Runtime.Scenes.ActiveScene.Name;
            problems.AddRange(LayoutCheck.Problems(where, Known));
            problems.AddRange(LayoutCheck.LabelProblems(where, Known));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

public sealed class SceneLayout16By9Tests() : SceneLayoutTests(1280, 720);

public sealed class SceneLayout4By3Tests() : SceneLayoutTests(1024, 768);

public sealed class SceneLayout21By9Tests() : SceneLayoutTests(2400, 1080);
