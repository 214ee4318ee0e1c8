/*
 * Drives the booted app through simulated taps and Escape presses and checks the active scene, the
 * log and what is visible on screen. OpenHub starts every path on the main menu; TapSign, UiTaps
 * and PressBack supply the input, and Reaches steps frames until the wanted scene is active. Tests
 * then step a few more seconds so that transitions settle before positions are measured or a
 * further key is sent. DotsHeap and the shelf checks compare heights in screen pixels, where a
 * larger Y is higher up.
 */
using System.Numerics;
using Velk.Main;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Wumblet.App.Hub;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Startup;

/// <summary>Paths a child takes through the whole app, from the main menu on: each ends where it should and logs no error.</summary>
public class PlayPathTests
{
    /// <summary>The booted app on the main menu, uncovered (frame time 0.05 s).</summary>
    private static (AppTestHost app, MainMenuManager hub) OpenHub()
    {
        // The start scene override makes the app boot straight into the hub. The caller owns the
        // returned app and has to dispose it, which the tests do with a using on the discarded
        // name.
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
        var app = new AppTestHost(options, frameTime: 0.05f);
        app.Boot();
        app.Step(3);
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        Assert.NotNull(hub);
        app.Host.StepSeconds(3f);
        return (app, hub);
    }

    private static void TapSign(AppTestHost app, MainMenuManager hub, int index)
    {
        var board = hub.items[index].Transform.Position + new Vector3(0f, SignView.BoardHeight, 0f);
        var s = Camera.Main!.WorldToScreenPoint(board);
        // WorldToScreenPoint counts Y from the bottom and Tap counts it from the top, hence the
        // flip: on a screen 720 high, a board at Y 200 is tapped at 520.
        app.Host.Tap(s.X, Screen.Height - s.Y);
    }

    /// <summary>
    /// Gives up after the stated number of frames and returns false; 600 frames at 0.05 s are 30
    /// seconds of app time.
    /// </summary>
    private static bool Reaches(AppTestHost app, string scene, int frames = 600) =>
        app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == scene, frames);

    /// <summary>
    /// Warnings are left out on purpose of the filter: only errors, exceptions and failed
    /// assertions make a path fail.
    /// </summary>
    private static string[] Errors(AppTestHost app) =>
        app.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Exception or LogType.Assert).Select(l => l.message).ToArray();

    [Theory]
    [InlineData(HubSigns.NatureScienceMenuScene, "garden", "SCN_Garden")]
    [InlineData(HubSigns.NatureScienceMenuScene, "subitizing", "SCN_Subitizing")]
    [InlineData(HubSigns.MediaLibraryMenuScene, "bookshelf", "SCN_Bookshelf")]
    public void A_card_of_an_area_menu_opens_its_built_in_scene_without_an_error(string area, string card, string scene)
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        // The dots, made inside their persistent controller, are kept without a complaint.
        Assert.False(app.Logs.Contains("KeepAcrossScenes only works for root objects"));
        // The sign is found by its target scene, not by position. Without a match FindIndex gives
        // -1, and TapSign then throws on the array access.
        TapSign(app, hub, Array.FindIndex(hub.items, i => i.SceneToLoad == area));
        Assert.True(Reaches(app, area));
        app.Host.StepSeconds(3f);

        var face = GameObject.Find("Card_" + card)!.Transform.Find("Face")!.GetComponent<Button>()!;
        UiTaps.Tap(app.Host, face);
        Assert.True(Reaches(app, scene), "still on " + app.Runtime.Scenes.ActiveScene.Name);
        app.Host.StepSeconds(3f);
        var dots = Tallowick.DotsTransition.UIDotsController.Instance.DotsEffectView!;
        if (scene == Wumblet.App.Reader.BookshelfScenes.Shelf)
        {
            // The two-row shelf keeps its static dots: their heap lies along the foot, below every cover and title.
            Assert.True(dots.ScreenHasDots);
            Assert.Equal(dots.baseDots.Length, dots.ActiveBaseDots);
            // The top edge of the highest dot: its centre raised by the radius times its world
            // scale, projected to pixels. Leaving out the scale would misplace the edge for dots
            // that are not at scale 1.
            float heapTop = dots.baseDots.Max(d => dots.cam!.WorldToScreenPoint(d.Transform.Position + new System.Numerics.Vector3(0, Wumblet.App.Shell.DotsTemplate.DotRadius * d.Transform.LossyScale.Y, 0)).Y);
            // At least one pixel up, so the heap is in view, and no higher than the middle of the
            // screen.
            Assert.InRange(heapTop, 1f, Screen.Height / 2f);
            var manager = GameObject.FindInScenes<Velk.Books.BookshelfManager>()!;
            // The lowest corner of each cover and of its title must clear the heap; the title is
            // measured separately because it has a rectangle of its own.
            foreach (var cover in manager.Shelf2BookHolder!.Transform.Children)
                foreach (var part in new[] { cover, cover.Find("Title")! })
                    Assert.True(part.GetComponent<RectTransform>()!.GetWorldCorners().Min(c => c.Y) > heapTop, part.GameObject.Name + " lies under the heap of dots at " + heapTop);
        }
        else
        {
            // The heap of dots at the bottom of the menu has gone: nothing covers the scene's lower edge.
            Assert.False(dots.ScreenHasDots);
            Assert.Equal(0, dots.ActiveBaseDots);
        }
        var errors = Errors(app);
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        Assert.False(app.Logs.Contains("DialogService::ShowError"));

        // Back leads to the area menu and from there to the main menu.
        PressBack(app);
        Assert.True(Reaches(app, area), "back from " + scene + " stayed on " + app.Runtime.Scenes.ActiveScene.Name);
        app.Host.StepSeconds(3f);
        PressBack(app);
        Assert.True(Reaches(app, HubScene.SceneName), "back from " + area + " stayed on " + app.Runtime.Scenes.ActiveScene.Name);
        app.Host.StepSeconds(3f);
        // Collected again, because the first array holds only what was logged before going back.
        errors = Errors(app);
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Key down and key up go into separate frames, so the app sees a press and then a release
    /// instead of both at once.
    /// </summary>
    private static void PressBack(AppTestHost app)
    {
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        app.Step();
    }

    /// <summary>The top of the highest active base dot and the bottom of the view of the dots camera, in screen pixels.</summary>
    private static (float heapTop, float viewBottom) DotsHeap()
    {
        var dots = Tallowick.DotsTransition.UIDotsController.Instance.DotsEffectView!;
        var cam = dots.cam!;
        // With no active dot the top stays at negative infinity, which counts as out of sight:
        // "below the view" then holds and "heap is shown" fails.
        float top = float.NegativeInfinity;
        foreach (var d in dots.baseDots)
            if (d.GameObject.ActiveSelf)
                top = MathF.Max(top, cam.WorldToScreenPoint(d.Transform.Position + new Vector3(0f, Wumblet.App.Shell.DotsTemplate.DotRadius, 0f)).Y);
        // OrthographicSize is half the height of the view, so the centre minus that size is its
        // lower edge; a camera at Y 0 with size 5 sees down to -5.
        return (top, cam.WorldToScreenPoint(cam.Transform.Position - new Vector3(0f, cam.OrthographicSize, 0f)).Y);
    }

    [Fact]
    public void The_dots_stay_out_of_sight_on_a_fresh_hub_and_once_back_their_heap_leaves_the_privacy_button_clear()
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        // A fresh start: the dots camera is up, and no dot peeks in at the bottom edge.
        var (heapTop, viewBottom) = DotsHeap();
        Assert.True(heapTop < viewBottom, "a dot shows " + (heapTop - viewBottom) + " px above the bottom edge");

        // Back from an area the heap lies at the bottom of the hub, below the privacy button.
        TapSign(app, hub, 0);
        Assert.True(Reaches(app, HubSigns.NatureScienceMenuScene));
        app.Host.StepSeconds(3f);
        PressBack(app);
        Assert.True(Reaches(app, HubScene.SceneName));
        app.Host.StepSeconds(4f);
        // The hub scene was left and entered again, so the manager has to be looked up anew; the
        // earlier reference belongs to the hub that was left.
        hub = GameObject.FindInScenes<MainMenuManager>()!;
        (heapTop, viewBottom) = DotsHeap();
        Assert.True(heapTop > viewBottom + 40f, "the heap is not shown");
        var privacy = hub.PrivacyPolicyButton!.GetComponent<RectTransform>()!.GetWorldCorners();
        // Corner 0 is the bottom left one, so its Y is the button's lower edge.
        Assert.True(privacy[0].Y > heapTop, "the privacy button's bottom " + privacy[0].Y + " lies under the heap's top " + heapTop);
    }

    [Fact]
    public void Back_on_the_hub_asks_to_quit_with_translated_buttons_and_no_missing_term()
    {
        var (app, _) = OpenHub();
        using var __ = app;
        PressBack(app);
        app.Step(3);
        // First throws when no open question is found, so this line also proves that Escape
        // brought one up.
        var question = Velk.Core.UI.Dialogs.DialogService.Instance.OpenDialogs
            .Select(d => d.GetComponent<Velk.Core.UI.Dialogs.UserDialogView>()).First(v => v is not null && !v.IsClosed)!;
        var labels = new[] { question.positiveButton!, question.negativeButton! }
            .Select(b => b.GetComponentsInChildren<Velk.Core.LocalizeByTermPopup>(includeInactive: true).Single().GetComponent<Wumblet.App.Core.ILocalisedTextTarget>()!.Text);
        Assert.Equal(new[] { "Yes", "No" }, labels);
        Assert.False(app.Logs.Contains("is not in the term table"), string.Join("\n", app.Logs.Messages.Where(m => m.Contains("term table"))));
        // Answering No must leave both the scene and the quit request untouched.
        question.NegativeButtonPressed();
        app.Step(3);
        Assert.Equal(HubScene.SceneName, app.Runtime.Scenes.ActiveScene.Name);
        Assert.False(app.Runtime.QuitRequested);
    }

    [Fact]
    public void A_news_item_opens_its_activity_and_the_panel_leaves_the_back_button_stack_with_the_hub()
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        hub.TryShowWhatsNewCenter();
        var panel = hub.newsContentPanelCentre!;
        // Searches afresh on each call, since items may appear only after some frames; it gives
        // null until a card has a button that can be pressed.
        Button? Item() => panel.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Transform.Parent!.GameObject.Name.StartsWith("Card_", StringComparison.Ordinal) && b.Interactable);
        Assert.True(app.Host.StepUntil(() => Item() is not null, 300), "no news item to open");
        app.Host.StepSeconds(1f);
        // The item's target is not fixed here, so any change away from this scene counts as
        // opened.
        var from = app.Runtime.Scenes.ActiveScene.Name;
        UiTaps.Tap(app.Host, Item()!);
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name != from, 600), "the news item opened nothing");
        app.Host.StepSeconds(3f);
        Assert.False(app.Logs.Contains("dropped the destroyed or disabled listener"));
        var errors = Errors(app);
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
