/*
 * Plays the route from the hub through the nature menu into the garden, back to the menu and on to
 * the counting activity, all in one running app. State left behind by the earlier scenes is
 * therefore present when the first round starts. Cards are then tapped too early on purpose, and
 * the round must still reach its pick and accept the right card. Each scene change has to complete
 * before the next tap, because objects are looked up in whatever scenes are loaded.
 */
using System.Numerics;
using Velk.Main;
using Velk.Subitizing;
using Wumblet.App.Activities.Subitizing;
using Wumblet.App.Hub;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Character;

/// <summary>How many? entered by the child's road right after a visit to the garden plays its first round.</summary>
public class SubitizingAfterGardenTests
{
    /// <summary>
    /// The limit is in frames: at the 0.05 second frame time used here, 600 frames allow 30
    /// seconds.
    /// </summary>
    private static bool Reaches(AppTestHost app, string scene, int frames = 600) =>
        app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == scene, frames);

    private static void PressBack(AppTestHost app)
    {
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        app.Step();
    }

    private static void OpenCard(AppTestHost app, string card, string scene)
    {
        // The tap target is the Face child of the object named Card_ plus the card's name, so
        // renaming either breaks the lookup.
        var face = GameObject.Find("Card_" + card)!.Transform.Find("Face")!.GetComponent<Button>()!;
        UiTaps.Tap(app.Host, face);
        Assert.True(Reaches(app, scene), "still on " + app.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_first_round_right_after_the_garden_takes_the_tap_on_its_card()
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
        using var app = new AppTestHost(options, frameTime: 0.05f, seed: 3);
        app.Boot();
        app.Step(3);
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        app.Host.StepSeconds(3f);
        var nature = hub.items.First(i => i.SceneToLoad == HubSigns.NatureScienceMenuScene);
        var s = Camera.Main!.WorldToScreenPoint(nature.Transform.Position + new Vector3(0f, SignView.BoardHeight, 0f));
        // World to screen conversion measures y from the bottom while a tap measures it from the
        // top, hence the subtraction. A point at y = 100 is tapped at Screen.Height - 100.
        app.Host.Tap(s.X, Screen.Height - s.Y);
        Assert.True(Reaches(app, HubSigns.NatureScienceMenuScene));
        app.Host.StepSeconds(3f);
        OpenCard(app, "garden", "SCN_Garden");
        app.Host.StepSeconds(8f);
        app.Host.Tap(640, 400);
        app.Host.StepSeconds(2f);
        app.Host.Tap(85, 85); // the overlay's back button
        app.Step(2);
        Assert.True(Reaches(app, HubSigns.NatureScienceMenuScene), "back from the garden stayed on " + app.Runtime.Scenes.ActiveScene.Name);
        app.Host.StepSeconds(3f);
        OpenCard(app, "subitizing", "SCN_Subitizing");

        Assert.True(app.Host.StepUntil(() => GameObject.FindInScenes<SubitizingManager>() is not null, 200));
        var m = GameObject.FindInScenes<SubitizingManager>()!;
        var g = m.gameplay!;
        // An eager child taps the cards while they are still being shown.
        for (int i = 0; i < 400 && g.CurrentState is not GameplayStateCardPick; i++)
        {
            // One tap every eighth frame, going round the cards: frame 0 takes card 0, frame 8
            // card 1, frame 16 card 2, frame 24 card 0 again. The count check keeps the index
            // valid while the cards have not been dealt.
            if (i % 8 == 0 && g.Cards.Count == 3)
            {
                var c = g.Cards[(i / 8) % 3];
                var p = m.Camera!.WorldToScreenPoint(c.buttonObject!.Position + Vec3.Up * 1.6f);
                app.Host.Tap(p.X, Screen.Height - p.Y);
            }
            app.Step();
        }
        Assert.True(g.CurrentState is GameplayStateCardPick, "round 1 never offered its cards: " + m.CurrentState + " / " + g.CurrentState);
        // Single also checks the deal, since it throws unless exactly one card carries the round's
        // value.
        var right = g.Cards.Single(c => c.Value == g.Value);
        var sp = m.Camera!.WorldToScreenPoint(right.buttonObject!.Position + Vec3.Up * 1.6f);
        app.Host.Tap(sp.X, Screen.Height - sp.Y);
        app.Step(2);
        Assert.IsType<GameplayStateResults>(g.CurrentState);
    }
}
