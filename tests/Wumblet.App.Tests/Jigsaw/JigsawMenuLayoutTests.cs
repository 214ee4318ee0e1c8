/*
 * Measures the two menus' layout in screen pixels at several window sizes. Each test sets the
 * size, boots an app, loads both menu scenes in turn and lets them settle for three seconds before
 * it reads any rectangle. Faults are gathered in a list and asserted once at the end, so a single
 * run reports them for both scenes.
 */
using System.Drawing;
using Wumblet.App.Tests.Layout;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Jigsaw;

/// <summary>The jigsaw and matching-pairs menus at every window shape: the page dots stand clear of the grid-size buttons and answer their own taps, and the title keeps its room under the window's top.</summary>
public class JigsawMenuLayoutTests
{
    /// <summary>
    /// The sizes run from 4:3 (1024 x 768) through 16:9 to 21:9 (2520 x 1080), since the room
    /// between dots and buttons changes with the window's shape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2400, 1080)]
    [InlineData(2520, 1080)]
    [InlineData(1920, 1080)]
    public void The_page_dots_lie_clear_of_the_grid_size_buttons(int width, int height)
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        // The size has to be set before the boot and the scene load, so that the menus are laid
        // out for it from the start.
        Screen.SetSize(width, height);
        app.Boot();
        app.Step(3);
        var problems = new List<string>();
        foreach (var scene in new[] { Wumblet.App.Activities.Jigsaw.JigsawScenes.MenuScene, "SCN_MatchingPairs_Menu" })
        {
            app.Runtime.Scenes.LoadScene(scene);
            app.Host.StepSeconds(3f);
            var dots = GameObject.FindAllInScenes<PageDots>().SelectMany(p => p.Transform.Children).Where(t => t.GameObject.ActiveInHierarchy).ToList();
            // Without this check a menu with no active dots would pass, as the loop below would
            // have nothing to compare.
            Assert.NotEmpty(dots);
            var buttons = GameObject.FindAllInScenes<Velk.Jigsaw.JigsawDifficultyButton>().ToList();
            Assert.Equal(3, buttons.Count);
            var cam = buttons[0].GetComponentInParent<Canvas>()?.EventCamera;
            // A button's rectangle, with the ring round the chosen one.
            var rects = buttons.SelectMany(b => b.Transform.Children.Select(c => (name: ControlMap.Path(c.GameObject), rect: ControlMap.ScreenRect(c.GetComponent<RectTransform>()!, cam)))).ToList();
            foreach (var dot in dots)
            {
                var r = ControlMap.ScreenRect(dot.GetComponent<RectTransform>()!, cam);
                foreach (var (name, rect) in rects)
                    if (r.IntersectsWith(rect)) problems.Add($"{scene} {width}x{height}: {ControlMap.Path(dot.GameObject)} at {r} overlaps {name} at {rect}");
                // Rectangles can be clear of each other while a button's touch area still reaches
                // over a dot, so the dot's centre is tapped as well. Hitting nothing, or something
                // outside the buttons, is accepted here.
                var (hit, _) = ControlMap.TapAt(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
                if (hit is not null && buttons.Any(b => hit.Transform.IsChildOf(b.Transform)))
                    problems.Add($"{scene} {width}x{height}: a tap on {ControlMap.Path(dot.GameObject)} lands on {ControlMap.Path(hit)}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2520, 1080)]
    public void The_title_keeps_the_same_room_under_the_window_s_top_as_at_16_9(int width, int height)
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        Screen.SetSize(width, height);
        app.Boot();
        app.Step(3);
        var problems = new List<string>();
        foreach (var scene in new[] { Wumblet.App.Activities.Jigsaw.JigsawScenes.MenuScene, "SCN_MatchingPairs_Menu" })
        {
            app.Runtime.Scenes.LoadScene(scene);
            app.Host.StepSeconds(3f);
            // Single throws unless exactly one active text is called "Title", so a renamed or
            // doubled title fails here instead of being measured wrongly.
            var title = GameObject.FindAllInScenes<UIText>().Single(t => t.GameObject.Name == "Title" && t.GameObject.ActiveInHierarchy);
            var r = ControlMap.ScreenRect(title.RectTransform, title.GetComponentInParent<Canvas>()?.EventCamera);
            // At 16:9 the title's box ends 20 of the layout's 720 units under the top: never less, in the same units.
            float room = (height - r.Bottom) * 720f / height;
            // One unit below the nominal 20 is allowed for rounding.
            if (room < 19f) problems.Add($"{scene} {width}x{height}: the title {r} leaves only {room:0.#} units under the window's top");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
