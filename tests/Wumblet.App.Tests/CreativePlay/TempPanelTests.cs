/*
 * Drives TempPanel, AnimateIn and GenericMessage in a test app that advances 0.02 seconds a frame.
 * Panel() builds a hidden panel on its own canvas, and the theory plays a small script against it,
 * posting touches and letting time pass between checks of position and activity. ScriptPoint turns
 * a spot on the panel into touch coordinates; the panel moves, so it has to be called at the
 * moment of the touch. The message test reuses the same panel for its canvas.
 */
using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The message panel that slides up from the bottom edge and away again, and the pop-in on show.</summary>
public class TempPanelTests
{
    /// <summary>
    /// Canvas units. X is not zero, so that a show to the left (-200) and one to the right (200)
    /// can be told apart.
    /// </summary>
    private const float Width = 300f, Height = 200f, X = 200f;

    private static (AppTestHost app, TempPanel panel) Panel()
    {
        var app = new AppTestHost(frameTime: 0.02f);
        app.Boot();
        app.Step(2);
        var canvas = UIFactory.CreateCanvas("PanelCanvas", new Vector2(1366, 768), match: 1f);
        var image = UIFactory.CreatePanel(canvas.Transform, "Panel", new Vector2(Width, Height), Wumblet.App.Core.Palette.Cream);
        var rect = image.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // With the anchor on the bottom edge and the pivot in the centre, y = -100 puts the
        // 200-high panel wholly below the edge, and y = 0 leaves its upper half in view.
        rect.AnchoredPosition = new Vector2(X, -Height / 2f);
        var panel = image.GameObject.AddComponent<TempPanel>();
        panel.rect = rect;
        image.GameObject.SetActive(false);
        app.Step();
        return (app, panel);
    }

    /// <summary>The screen point (pixels, origin top-left, as scripted touches take it) of a point of the panel's rectangle.</summary>
    private static Vector2 ScriptPoint(TempPanel panel, Vector2 pivotOffset)
    {
        var corners = panel.rect!.GetWorldCorners();
        // Corners 0 and 2 are opposite, so the offset is a fraction of the size from the centre:
        // (0, 0.3) gives (0.5, 0.8), halfway across and four fifths of the way up.
        var p = corners[0] + (corners[2] - corners[0]) * new Vector3(0.5f + pivotOffset.X, 0.5f + pivotOffset.Y, 0f);
        var screen = RectTransformUtility.WorldToScreenPoint(panel.GetParentUICamera(), p);
        return new Vector2(screen.X, Screen.Height - screen.Y);
    }

    // Each case: a show, then steps "wait S", "press-in", "press-out", "release-in", "release-out", "check up|down|gone".
    [Theory]
    [InlineData("show", "wait 4.5", "check up", "wait 1.5", "check gone")]
    [InlineData("show 60", "wait 30", "check up", "press-out", "wait 1", "check gone")]
    [InlineData("show 60", "wait 0.1", "press-out", "wait 1", "check gone")]                  // while still sliding up
    [InlineData("show 60", "wait 1", "press-in", "wait 1", "check up", "release-in", "wait 1", "check gone")]
    [InlineData("show 60", "wait 1", "press-out-release-in", "wait 1", "check gone")]
    [InlineData("show 3 -1", "wait 1", "check left", "wait 3", "check gone")]
    [InlineData("show 3 1", "wait 1", "check right", "wait 3", "check gone", "show 3", "wait 1", "check up")]
    public void The_panel_slides_up_stays_its_time_and_goes_when_the_time_is_up_or_the_child_touches(params string[] script)
    {
        var (app, panel) = Panel();
        using var _ = app;
        var inside = new Vector2(0f, 0.3f);   // in the upper half, the part above the edge
        foreach (var line in script)
        {
            var words = line.Split(' ');
            switch (words[0])
            {
                case "show":
                    // Without arguments the panel uses its own time: the first script wants it
                    // still up after 4.5 seconds and gone after 6.
                    if (words.Length == 1) panel.Show();
                    else if (words.Length == 2) panel.Show(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
                    else panel.Show(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture));
                    app.Step();
                    break;
                case "wait":
                    app.Host.StepSeconds(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "press-in":
                {
                    var p = ScriptPoint(panel, inside);
                    app.Host.Post(InputEvent.TouchDown(0, p.X, p.Y));
                    app.Step(2);
                    break;
                }
                case "press-out":
                    app.Host.Post(InputEvent.TouchDown(0, 100, 100));
                    app.Step(2);
                    app.Host.Post(InputEvent.TouchUp(0, 100, 100));
                    app.Step(2);
                    break;
                // Posts only the lift, so a press-in has to come first; the script waits a second
                // in between and wants the panel still up while the finger rests on it.
                case "release-in":
                {
                    var p = ScriptPoint(panel, inside);
                    app.Host.Post(InputEvent.TouchUp(0, p.X, p.Y));
                    app.Step(2);
                    break;
                }
                case "press-out-release-in":
                {
                    // A finger put down outside hides the panel at once, wherever it is lifted.
                    var p = ScriptPoint(panel, inside);
                    app.Host.Post(InputEvent.TouchDown(0, p.X, Screen.Height - 20f));
                    app.Step(2);
                    app.Host.Post(InputEvent.TouchMove(0, p.X, p.Y));
                    app.Step(2);
                    app.Host.Post(InputEvent.TouchUp(0, p.X, p.Y));
                    app.Step(2);
                    break;
                }
                case "check":
                    string where = words[1];
                    if (where == "gone")
                    {
                        Assert.False(panel.GameObject.ActiveSelf, line);
                        // Gone means inactive and also back at y = -100, so the next show starts
                        // from below the edge again.
                        Assert.Equal(-Height / 2f, panel.rect!.AnchoredPosition.Y, 2);
                        break;
                    }
                    Assert.True(panel.GameObject.ActiveSelf, line);
                    Assert.Equal(0f, panel.rect!.AnchoredPosition.Y, 2);
                    if (where == "left") Assert.Equal(-X, panel.rect.AnchoredPosition.X);
                    if (where == "right") Assert.Equal(X, panel.rect.AnchoredPosition.X);
                    break;
            }
        }
    }

    /// <summary>
    /// The parent's scale of 0.5 is made up for by a child scale of 1 / 0.5 = 2, so the pop-in
    /// starts at 0.67 of its final size (1.34 / 2). Three runs on one object show that the start
    /// does not depend on the scale the last run left.
    /// </summary>
    [Fact]
    public void The_pop_in_under_a_half_scaled_parent_runs_from_1_34_past_2_and_settles_at_2_every_time()
    {
        using var app = new AppTestHost(frameTime: 0.02f);
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        // Inactive while the component is added, so localScaleAffector is set before the first
        // activation.
        child.SetActive(false);
        var pop = child.AddComponent<Velk.CreativePlay.AnimateIn>();
        pop.localScaleAffector = parent.Transform;
        for (int run = 0; run < 3; run++)
        {
            child.SetActive(true);
            // Read before any step: the start scale has to be in place on activation, or the child
            // could show for a frame at the wrong size.
            Assert.Equal(1.34f, child.Transform.LocalScale.X, 3);
            float peak = 0f;
            // 20 frames of 0.02 seconds make 0.4 seconds, within which the scale has to pass its
            // peak and settle.
            for (int f = 0; f < 20; f++)
            {
                app.Step();
                peak = MathF.Max(peak, child.Transform.LocalScale.X);
            }
            Assert.True(peak > 2.03f, $"the overshoot reaches {peak}");
            Assert.Equal(2f, child.Transform.LocalScale.X, 3);
            child.SetActive(false);
        }
    }

    [Fact]
    public void A_message_shows_on_top_of_the_tool_canvas_and_goes_when_the_child_taps_it()
    {
        var (app, panel) = Panel();
        using var _ = app;
        // No UIMenu has been added yet, so there is no canvas to show on and the result is null.
        Assert.Null(GenericMessage.ShowMessage("Nowhere to show"));
        var canvasRect = panel.GetCanvas()!.GameObject.GetComponent<RectTransform>()!;
        canvasRect.GameObject.AddComponent<UIMenu>().canvasRect = canvasRect;
        var message = GenericMessage.ShowMessage("Hello there")!;
        app.Step();
        Assert.Equal("Hello there", message.messageText!.Text);
        Assert.Same(canvasRect.Transform, message.Transform.Parent);
        Assert.Equal(canvasRect.Transform.ChildCount - 1, message.Transform.SiblingIndex);
        app.Host.Post(InputEvent.TouchDown(0, 60, 60));
        app.Step(2);
        app.Host.Post(InputEvent.TouchUp(0, 60, 60));
        app.Step(3);
        // The tapped message is destroyed, not just switched off like the panel.
        Assert.False(message.GameObject.Exists());
    }
}
