using System.Numerics;
using Velk.Main;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Startup;

/// <summary>Paths a child takes through the whole app, from the main menu on: each ends where it should and logs no error.</summary>
public class PlayPathTests
{
    /// <summary>The booted app on the main menu, uncovered (frame time 0.05 s).</summary>
    private static (AppTestHost app, MainMenuManager hub) OpenHub()
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
        var app = new AppTestHost(options, frameTime: 0.05f);
        app.Boot();
        app.Step(3);
        var hub = GameObject.FindObjectOfType<MainMenuManager>()!;
        Assert.NotNull(hub);
        app.Host.StepSeconds(3f);
        return (app, hub);
    }

    private static void TapSign(AppTestHost app, MainMenuManager hub, int index)
    {
        var board = hub.items[index].Transform.Position + new Vector3(0f, SignView.BoardHeight, 0f);
        var s = Camera.Main!.WorldToScreenPoint(board);
        app.Host.Tap(s.X, Screen.Height - s.Y);
    }

    private static bool Reaches(AppTestHost app, string scene, int frames = 600) =>
        app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == scene, frames);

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
        Assert.False(app.Logs.Contains("DontDestroyOnLoad only works for root objects"));
        TapSign(app, hub, Array.FindIndex(hub.items, i => i.SceneToLoad == area));
        Assert.True(Reaches(app, area));
        app.Host.StepSeconds(3f);

        var face = GameObject.Find("Card_" + card)!.Transform.Find("Face")!.GetComponent<Button>()!;
        UiTaps.Tap(app.Host, face);
        Assert.True(Reaches(app, scene), "still on " + app.Runtime.Scenes.ActiveScene.Name);
        app.Host.StepSeconds(3f);
        // The heap of dots at the bottom of the menu has gone: nothing covers the scene's lower edge.
        var dots = Tallowick.DotsTransition.UIDotsController.Instance.DotsEffectView!;
        Assert.False(dots.ScreenHasDots);
        Assert.Equal(0, dots.ActiveBaseDots);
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
        errors = Errors(app);
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    private static void PressBack(AppTestHost app)
    {
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        app.Step();
    }
}
