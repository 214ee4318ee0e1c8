using Tallowick.Core;
using Velk.Core.Inventory;
using Velk.Core.UI.Navigation;
using Velk.Core.UI.Rewards;
using Velk.Garden;
using Velk.Subitizing;
using Wumblet.App.Tests.Permissions;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Rewards;
using Wumblet.App.Activities.Garden;
using Wumblet.App.Activities.Subitizing;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Character;

/// <summary>
/// The end of an activity as a child meets it: the butterfly hatches, the overlay's tick appears, a tap on it opens
/// the activity-end panel, and a tap on one of its buttons grants a food and loads that button's scene behind the
/// overlay's 2.5 s / 2.5 s transition.
/// </summary>
public class ActivityEndTests
{
    private static void Press(CharacterActivityRig rig)
    {
        rig.Host.Tap(Screen.Width / 2f, Screen.Height / 2f);
        rig.Host.Step(2);
    }

    /// <summary>Taps the cocoon open (as the child does) until the butterfly is out.</summary>
    private static void HatchTheButterfly(CharacterActivityRig rig, Func<SubitizingMetamorphosis?> meta)
    {
        rig.Until(() => meta() is { CurrentState: MetamorphosisCocoon }, 10f, "the cocoon");
        var m = meta()!;
        Press(rig);
        Assert.IsType<MetamorphosisClosed>(m.CurrentState);
        rig.Seconds(2.2f);
        Press(rig);
        rig.Until(() => m.CurrentState is MetamorphosisButterfly, 6f, "the butterfly");
    }

    private static UIOverlay Overlay => (UIOverlay)ServiceContainer.GetService<IUIOverlay>()!;

    private static UIActivityNavigation Panel =>
        Overlay.View!.GameObject.GetComponentsInChildren<UIActivityNavigation>(includeInactive: true).Single();

    private static Button PanelButton(string name) =>
        Panel.GameObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Transform.Parent!.GameObject.Name == name);

    /// <summary>From the hatched butterfly: the tick, the panel (back closes it, the tick opens it again), the chosen button.</summary>
    private static void FinishThrough(CharacterActivityRig rig, string buttonName, string expectedScene)
    {
        var view = Overlay.View!;
        Assert.True(UIOverlayView.IsButtonVisible(view.CompleteActivityButton), "the tick shows once the butterfly is out");
        Assert.False(Panel.GameObject.ActiveSelf);
        UiTaps.Tap(rig.Host, view.CompleteActivityButton!);
        Assert.True(Panel.GameObject.ActiveSelf, "the tick opens the activity-end panel");
        // The back key closes the panel and stays in the activity; the tick opens it again.
        string activity = rig.App.Runtime.Scenes.ActiveScene.Name;
        rig.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        rig.Host.Step();
        rig.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        rig.Host.Step(2);
        Assert.False(Panel.GameObject.ActiveSelf);
        Assert.Equal(activity, rig.App.Runtime.Scenes.ActiveScene.Name);
        UiTaps.Tap(rig.Host, view.CompleteActivityButton!);
        Assert.True(Panel.GameObject.ActiveSelf);

        var inventory = InventoryManager.Instance;
        inventory.Descriptor.yieldValue = 1f;
        int before = inventory.GetItems().Count;
        UiTaps.Tap(rig.Host, PanelButton(buttonName));
        // The scene changes only once the 2.5 s cover has finished; the food is granted then.
        rig.Seconds(2.2f);
        Assert.Equal(activity, rig.App.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(before, inventory.GetItems().Count);
        Assert.True(Overlay.MaskOn);
        rig.Until(() => !Panel.GameObject.ActiveSelf, 1f, "the scene change");
        Assert.Equal(expectedScene, rig.App.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(before + 1, inventory.GetItems().Count);
        Assert.True(rig.App.Logs.Contains("AnimatedTransitionAsync(callback, 2.5, 2.5"));
        rig.Seconds(3f);
        Assert.False(Overlay.MaskOn, "the new scene is uncovered");
        Assert.True(Overlay.InteractionEnabled);
    }

    [Fact]
    public void TheGardensButterflyLeadsThroughTheTickAndThePanelHomeWithAFood()
    {
        using var rig = new CharacterActivityRig(GardenScene.SceneName, seed: 3);
        var m = rig.Find<GardenManager>();
        rig.Until(() => m.DayNumber == 1, 2f, "day 1");
        Assert.False(UIOverlayView.IsButtonVisible(Overlay.View!.CompleteActivityButton));
        m.SetState(new Day5(m));
        HatchTheButterfly(rig, () => m.metamorphosis);
        FinishThrough(rig, ActivityEndPanelTemplate.HomeButtonName, UISpinningWheel.MainMenuScene);
        Assert.False(UIOverlayView.IsButtonVisible(Overlay.View!.CompleteActivityButton), "the hub's context hides the tick");
    }

    [Fact]
    public void SubitizingsButterflyLeadsThroughThePanelToAnotherGo()
    {
        using var rig = new CharacterActivityRig(SubitizingScene.SceneName, seed: 11);
        var m = rig.Find<SubitizingManager>();
        rig.Until(() => m.CurrentState is SubitizingStateEntry, 2f, "the entry");
        m.CurrentLevel = 5;
        m.SetState(new SubitizingStateWumbletTransition(m));
        HatchTheButterfly(rig, () => m.metamorphosis);
        FinishThrough(rig, ActivityEndPanelTemplate.AgainButtonName, SubitizingScene.SceneName);
        var again = rig.Find<SubitizingManager>();
        Assert.NotSame(m, again);
        rig.Until(() => again.CurrentState is SubitizingStateEntry, 3f, "a new first round");
        Assert.False(UIOverlayView.IsButtonVisible(Overlay.View!.CompleteActivityButton));
    }
}
