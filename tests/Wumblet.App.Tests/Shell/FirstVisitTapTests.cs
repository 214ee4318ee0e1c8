/*
 * Walks from the hub to each of four menus and puts a finger on a card a set number of frames
 * after the menu becomes the active scene. A Road holds what differs between the walks: the sign
 * in the hub, the cards on the way, the menu and how to find its card. Walk plays it with real
 * taps, then the test posts one touch and waits for the scene to change.
 */
using System.Numerics;
using Velk.Coding.Menu;
using Velk.Main;
using Velk.RUR123;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.App.Hub;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Shell;

/// <summary>
/// A child's first visit to a menu whose content is not on the device yet: the card is tapped at the earliest frames
/// of the screen's reveal. A tap that the fading screen holds back shows no pressed card; a tap that reaches the card
/// opens it once its content has arrived, with no second tap.
/// </summary>
public sealed class FirstVisitTapTests
{
    /// <summary>
    /// Card is a function because the roads are built before any app runs; the card can be looked
    /// up only once its menu is loaded.
    /// </summary>
    public sealed record Road(string Name, string Sign, string[] Through, string Menu, Func<Selectable> Card, string Opens)
    {
        /// <summary>
        /// Gives the test case a short name instead of the record's full contents.
        /// </summary>
        public override string ToString() => Name;
    }

    private static Button Face(string objectName) => GameObject.Find(objectName)!.Transform.Find("Face")!.GetComponent<Button>()!;

    public static readonly TheoryData<Road, int> Cases = Build();

    /// <summary>
    /// Four roads by four frames make 16 cases. At 0.05 seconds a frame the taps fall at 0, 0.6,
    /// 1.2 and 2 seconds.
    /// </summary>
    private static TheoryData<Road, int> Build()
    {
        var roads = new[]
        {
            new Road("shapes", "SCN_Shapes_Menu", Array.Empty<string>(), "SCN_Shapes_Menu",
                () => Face("Card_" + Velk.Core.ActivityIDs.ActivityID.BASIC_SHAPES), "SCN_Shapes"),
            new Road("letters", LettersMenuScenes.AreaMenu, new[] { "Card_abc_lower" }, LettersMenuScenes.LowerMenu,
                () => GameObject.FindInScenes<ExploreABCMenuController>()!.menuEntities[0].GetComponent<Button>()!, LettersMenuScenes.Presentation),
            new Road("pictures", Velk.CreativePlay.CreatePlayArts.SceneName, new[] { "make art" }, CreativePlayMenuScene.SceneName,
                () => GameObject.FindAllInScenes<Velk.Core.UI.CreativePlayClickHandler>().Single(c => c.targetLevel == 0).GetComponent<Selectable>()!, "SCN_CreativePlay"),
            new Road("coding", CodingMenuController.SceneName, Array.Empty<string>(), CodingMenuController.SceneName,
                () => Face("coding_level_1"), Velk.Coding.Activity.CodingManager._codingSceneName),
        };
        var data = new TheoryData<Road, int>();
        foreach (var road in roads)
            foreach (int frame in new[] { 0, 12, 24, 40 })
                data.Add(road, frame);
        return data;
    }

    private static string Scene(AppTestHost app) => app.Runtime.Scenes.ActiveScene.Name;

    /// <summary>
    /// The message is put together after the wait, so it names the scene where the walk got stuck.
    /// </summary>
    private static void Reach(AppTestHost app, string scene) =>
        Assert.True(app.Host.StepUntil(() => Scene(app) == scene, 600), "still on " + Scene(app) + " on the way to " + scene);

    private static void Walk(AppTestHost app, Road road)
    {
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        var sign = hub.items.First(i => i.SceneToLoad == road.Sign);
        var s = Camera.Main!.WorldToScreenPoint(sign.Transform.Position + new Vector3(0f, SignView.BoardHeight, 0f));
        // The camera counts y from the bottom and taps count it from the top, hence the
        // subtraction. The aim is the board, above the foot of the sign.
        app.Host.Tap(s.X, Screen.Height - s.Y);
        Reach(app, road.Sign);
        foreach (var step in road.Through)
        {
            // Waits out the reveal of each screen on the way, so these taps are not held back.
            // After the last Reach there is no such wait, as the test wants the early frames.
            app.Host.StepSeconds(3f);
            // "make art" is a marker and not an object name: that button is found by the scene it
            // loads.
            if (step == "make art")
                UiTaps.Tap(app.Host, GameObject.FindAllInScenes<Velk.Core.UI.LoadSceneClickHandler>().Single(h => h.sceneName == CreativePlayMenuScene.SceneName));
            else UiTaps.Tap(app.Host, Face(step));
        }
        Reach(app, road.Menu);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tap_in_the_reveal_of_a_first_visit_is_held_back_unpressed_or_opens_its_card(Road road, int frame)
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Content.LocalHostFolder", SampleContentHost.Folder));
        options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
        using var app = new AppTestHost(options, frameTime: 0.05f, seed: 3);
        app.Boot();
        app.Step(3);
        app.Host.StepSeconds(3f);
        Walk(app, road);

        app.Step(frame);
        var card = road.Card();
        var p = UiTaps.Centre(card.GetComponent<RectTransform>()!);
        app.Host.Post(InputEvent.TouchDown(0, p.X, Screen.Height - p.Y));
        app.Step();
        // Must be read between touch down and touch up, with a frame in between, as the release
        // ends the pressed state.
        bool pressed = card.CurrentSelectionState == Selectable.SelectionState.Pressed;
        app.Host.Post(InputEvent.TouchUp(0, p.X, Screen.Height - p.Y));
        app.Step();

        // Leaving the menu counts as opened. No further touch is posted during the wait, so the
        // first one has to be enough.
        bool opened = app.Host.StepUntil(() => Scene(app) != road.Menu, 600);
        // A card that never showed pressed may stay shut on the earlier frames; by frame 40 the
        // tap has to open it either way.
        if (pressed) Assert.True(opened, "the card showed pressed on frame " + frame + " and never opened");
        if (frame == 40) Assert.True(opened, "the screen still drops a tap " + frame + " frames in");
    }
}
