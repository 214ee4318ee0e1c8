using Wumblet.App.Hub;
using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>The whole road of the shape sorter, from the hub's sign through a section and back.</summary>
public sealed class ShapesRoadTests
{
    private static Button CardButton(ShapesMenuScene.SectionCard card) =>
        GameObject.Find("Card_" + card.Section)!.Transform.Find("Face")!.GetComponent<Button>()!;

    /// <summary>Opens the section's card, downloading the shapes bundle first (the child taps again once it is there).</summary>
    private static void OpenSection(ShapesPlayRig rig, int card)
    {
        var button = CardButton(ShapesMenuScene.Cards[card]);
        UiTaps.Tap(rig.Host, button);
        var bundle = ShapesContent.BundleName;
        Assert.True(rig.Host.StepUntil(() => ShapesContent.Manager!.IsAssetBundleAvailable(bundle), TimeSpan.FromSeconds(60)), "the shapes bundle downloads");
        rig.Host.StepSeconds(1f);
        UiTaps.Tap(rig.Host, button);
        Assert.True(rig.Reaches(ShapesScene.SceneName), "still on " + rig.Scene);
    }

    /// <summary>The level scene has built its level and the character has walked in.</summary>
    private static LevelParameters WaitForLevel(ShapesPlayRig rig, GameController? previous)
    {
        Assert.True(rig.Host.StepUntil(() => GameController.Instance is { } gc && gc != previous && gc.levelParameters is BasicShapesLevelParameters { wumbletFinishedWalking: true }, 600),
            "a new level is played and the character has walked in");
        return GameController.Instance!.levelParameters!;
    }

    [Fact]
    public void From_the_hub_a_section_is_played_level_by_level_to_its_end_and_back_leads_home()
    {
        using var rig = new ShapesPlayRig();
        rig.TapSign(ShapesMenuScene.SceneName);
        Assert.True(rig.Reaches(ShapesMenuScene.SceneName), "the shapes sign opens the shapes menu, not " + rig.Scene);
        rig.Host.StepSeconds(3f);
        OpenSection(rig, 0);

        var seen = new List<int>();
        GameController? previous = null;
        for (int level = 0; level < 6; level++)
        {
            var parameters = WaitForLevel(rig, previous);
            previous = GameController.Instance;
            Assert.Equal(level, SceneLoader.lastLevelIndex);
            Assert.Equal((int)Velk.Core.ActivityIDs.ActivityID.BASIC_SHAPES, SceneLoader.lastSectionIndex);
            // The first level of a visit counts as a replay; each level reached by advancing is a first play.
            Assert.Equal(level > 0, parameters.isFirstPlayOfLevel);
            seen.Add(level);
            rig.SolveLevel(parameters);
            Assert.True(parameters.completedLevelPerfectly);
        }
        Assert.True(rig.Host.StepUntil(() => GameObject.Find(ShapesSectionEnd.ObjectName) is not null, 900), "the section ends after its last level:\n" + string.Join("\n", rig.App.Logs.Lines.TakeLast(40).Select(l => l.message)));
        Assert.Equal(0, SceneLoader.lastLevelIndex);
        Assert.Equal(ShapesColorsController.MenuScene, (Velk.Core.UI.Navigation.UIOverlay.Instance.CurrentContext as Velk.Core.UI.Navigation.LoadSceneContext)?.SceneName);
        var errors = rig.Errors();
        Assert.True(errors.Length == 0, string.Join("\n", errors));

        // The completion button leads back to the shapes menu, and back from there to the hub.
        var tick = Velk.Core.UI.Navigation.UIOverlay.Instance.View!.CompleteActivityButton!;
        Assert.True(tick.GameObject.ActiveInHierarchy);
        UiTaps.Tap(rig.Host, tick);
        Assert.True(rig.Reaches(ShapesMenuScene.SceneName), "the tick leads to the shapes menu, not " + rig.Scene);
        rig.Host.StepSeconds(3f);
        rig.PressBack();
        Assert.True(rig.Reaches(HubScene.SceneName), "back from the shapes menu leads to the hub, not " + rig.Scene);
    }
}
