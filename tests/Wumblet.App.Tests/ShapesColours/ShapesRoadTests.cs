/*
 * Drives the shape sorter through its scenes as a child would, and checks the way in, the way back
 * and the move from level to level. One class plays a whole section from the hub and returns
 * there, one goes back out of a level and then feeds the level scene payloads it cannot play, and
 * one checks how replays count towards the next level. All build on ShapesPlayRig, and they
 * recognise a new level by a controller other than the previous one. Level and section indices are
 * read from SceneLoader's static fields.
 */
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
    /// <summary>
    /// Relies on the card's object being named after its section and on the button sitting on its
    /// child "Face".
    /// </summary>
    private static Button CardButton(ShapesMenuScene.SectionCard card) =>
        GameObject.Find("Card_" + card.Section)!.Transform.Find("Face")!.GetComponent<Button>()!;

    /// <summary>Opens the section's card, downloading the shapes bundle first (the child taps again once it is there).</summary>
    private static void OpenSection(ShapesPlayRig rig, int card)
    {
        var button = CardButton(ShapesMenuScene.Cards[card]);
        var veil = button.Transform.Find("Disc")!.Find("DownloadVeil")!.GetComponent<Image>()!;
        // The veil must show at this point, so this helper only suits a rig on which the shapes
        // bundle has not been downloaded yet.
        Assert.True(veil.GameObject.ActiveInHierarchy, "a card whose shapes are not on the device is veiled");
        UiTaps.Tap(rig.Host, button);
        var bundle = ShapesContent.BundleName;
        Assert.True(rig.Host.StepUntil(() => ShapesContent.Manager!.IsAssetBundleAvailable(bundle), TimeSpan.FromSeconds(60)), "the shapes bundle downloads");
        // One second for the menu to notice the finished download and lift the veil.
        rig.Host.StepSeconds(1f);
        Assert.False(veil.GameObject.ActiveInHierarchy, "the veil has gone once the shapes are there");
        UiTaps.Tap(rig.Host, button);
        Assert.True(rig.Reaches(ShapesScene.SceneName), "still on " + rig.Scene);
    }

    /// <summary>The level scene has built its level and the character has walked in.</summary>
    private static LevelParameters WaitForLevel(ShapesPlayRig rig, GameController? previous)
    {
        // Waits up to 30 s (600 frames) for a controller other than the previous one. The pattern
        // also demands basic shapes parameters, so a level of another kind would run into the
        // timeout.
        Assert.True(rig.Host.StepUntil(() => GameController.Instance is { } gc && gc != previous && gc.levelParameters is BasicShapesLevelParameters { wumbletFinishedWalking: true }, 600),
            "a new level is played and the character has walked in");
        return GameController.Instance!.levelParameters!;
    }

    /// <summary>
    /// Plays six levels perfectly in a row. Each is met at its own index, so one perfect play must
    /// be enough to advance.
    /// </summary>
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
        // The index is back at 0 after the sixth level, so the section would start from its
        // beginning again.
        Assert.Equal(0, SceneLoader.lastLevelIndex);
        // The overlay's context names the scene that its way back loads. A context of another type
        // gives null here and fails the comparison.
        Assert.Equal(ShapesColorsController.MenuScene, (Velk.Core.UI.Navigation.UIOverlay.Instance.CurrentContext as Velk.Core.UI.Navigation.LoadSceneContext)?.SceneName);
        var errors = rig.Errors();
        Assert.True(errors.Length == 0, string.Join("\n", errors));

        // The completion button leads back to the shapes menu, and back from there to the hub.
        var tick = Velk.Core.UI.Navigation.UIOverlay.Instance.View!.CompleteActivityButton!;
        Assert.True(tick.GameObject.ActiveInHierarchy);
        UiTaps.Tap(rig.Host, tick);
        Assert.True(rig.Reaches(ShapesMenuScene.SceneName), "the tick leads to the shapes menu, not " + rig.Scene);
        rig.Host.StepSeconds(3f);
        // This back press uses the Escape key, whereas the step before it used the overlay's
        // completion button.
        rig.PressBack();
        Assert.True(rig.Reaches(HubScene.SceneName), "back from the shapes menu leads to the hub, not " + rig.Scene);
    }
}

/// <summary>Ways into the activity that cannot play, and back from a level.</summary>
public sealed class ShapesEntryTests
{
    /// <summary>
    /// Enters the level scene without going through a menu card, with the payload chosen by the
    /// test.
    /// </summary>
    private static void Open(ShapesPlayRig rig, int? section)
    {
        // Empties the channel first, so that a message left from an earlier visit cannot be taken
        // for this one. With a null section nothing is queued, and the scene starts without a
        // payload.
        var messaging = Tallowick.Messaging.MessagingManager.Instance;
        while (messaging.HasQueueItems(ShapesColorsController.LevelChannel)) messaging.DequeueMessage(ShapesColorsController.LevelChannel);
        if (section is { } s)
            messaging.QueueMessage(ShapesColorsController.LevelChannel, new Tallowick.Messaging.SimpleBroadcast(0, new Velk.RUR123.Messaging.ActivitySettingsEvent { selectedIndex = s }));
        rig.App.Runtime.Scenes.LoadScene(ShapesScene.SceneName);
        rig.App.Step(2);
    }

    /// <summary>
    /// The first half enters a level properly and leaves it with the back key, then checks that no
    /// errors were logged. That check has to come before the second half, which provokes errors on
    /// purpose.
    /// </summary>
    [Fact]
    public void Back_from_a_level_returns_to_the_menu_and_a_payload_that_cannot_play_returns_there_with_the_error()
    {
        using var rig = new ShapesPlayRig();
        rig.TapSign(ShapesMenuScene.SceneName);
        Assert.True(rig.Reaches(ShapesMenuScene.SceneName));
        rig.Host.StepSeconds(3f);
        var card = GameObject.Find("Card_" + ShapesMenuScene.Cards.First(c => c.Section == Velk.Core.ActivityIDs.ActivityID.ADVANCED_SHAPES).Section)!.Transform.Find("Face")!.GetComponent<Button>()!;
        UiTaps.Tap(rig.Host, card);
        Assert.True(rig.Host.StepUntil(() => ShapesContent.Manager!.IsAssetBundleAvailable(ShapesContent.BundleName), TimeSpan.FromSeconds(60)));
        rig.Host.StepSeconds(1f);
        UiTaps.Tap(rig.Host, card);
        Assert.True(rig.Reaches(ShapesScene.SceneName));
        // The colour matching flag shows that the tapped card led to its own section.
        Assert.True(rig.Host.StepUntil(() => GameController.Instance?.levelParameters is BasicShapesLevelParameters { matchColor: true }, 300), "the advanced section matches colours");
        rig.Host.StepSeconds(3f);
        rig.PressBack();
        Assert.True(rig.Reaches(ShapesMenuScene.SceneName), "back from a level leads to the shapes menu, not " + rig.Scene);
        rig.Host.StepSeconds(3f);
        var errors = rig.Errors();
        Assert.True(errors.Length == 0, string.Join("\n", errors));

        // A section above the table, one below it, and no payload at all: each is logged, the
        // child is told, and the shapes menu opens again with the menu's way back.
        // (Every section of the table has levels now, so a section outside it stands for one that cannot play.)
        foreach (int? section in new int?[] { 42, -1, null })
        {
            // Counted before each entry, so that the check below can demand exactly one new line
            // per payload, whatever earlier rounds logged.
            int before = rig.App.Logs.Lines.Count(l => l.message.StartsWith("ShapesColorsController::Init", StringComparison.Ordinal));
            Open(rig, section);
            Assert.True(rig.Reaches(ShapesMenuScene.SceneName, 300), "payload " + section + " left the child on " + rig.Scene);
            Assert.Equal(before + 1, rig.App.Logs.Lines.Count(l => l.message.StartsWith("ShapesColorsController::Init", StringComparison.Ordinal)));
            Assert.True(rig.App.Logs.Contains("DialogService::ShowError"));
            rig.Host.StepSeconds(3f);
            // The context must be the menu's own again, so that back leads to the main menu and
            // not into the failed level.
            Assert.Equal("SCN_MainMenu", (Velk.Core.UI.Navigation.UIOverlay.Instance.CurrentContext as Velk.Core.UI.Navigation.LoadSceneContext)?.SceneName);
        }
    }
}

/// <summary>Replay and advance: a level asking for two perfect completions in a row.</summary>
public sealed class ShapesProgressionTests
{
    /// <summary>
    /// With two perfect plays asked for in a row, the run counts 1, then 0 after the mistake, then
    /// 1 and 2. Only the fourth play may therefore open level 1.
    /// </summary>
    [Fact]
    public void A_level_asking_for_two_perfect_plays_is_played_perfect_imperfect_perfect_perfect_before_the_next()
    {
        using var rig = new ShapesPlayRig();
        // The menu is loaded directly, as the hub's sign plays no part in this test.
        rig.App.Runtime.Scenes.LoadScene(ShapesMenuScene.SceneName);
        Assert.True(rig.Reaches(ShapesMenuScene.SceneName));
        rig.Host.StepSeconds(3f);
        var card = GameObject.Find("Card_" + ShapesMenuScene.Cards[0].Section)!.Transform.Find("Face")!.GetComponent<Button>()!;
        UiTaps.Tap(rig.Host, card);
        Assert.True(rig.Host.StepUntil(() => ShapesContent.Manager!.IsAssetBundleAvailable(ShapesContent.BundleName), TimeSpan.FromSeconds(60)));
        rig.Host.StepSeconds(1f);
        UiTaps.Tap(rig.Host, card);
        Assert.True(rig.Reaches(ShapesScene.SceneName));

        GameController? previous = null;
        var plays = new List<(int level, bool firstPlay)>();
        // Each round waits for a fresh controller, because a replay builds a new one just as the
        // next level does.
        foreach (bool perfect in new[] { true, false, true, true })
        {
            Assert.True(rig.Host.StepUntil(() => GameController.Instance is { } gc && gc != previous && gc.levelParameters is BasicShapesLevelParameters { wumbletFinishedWalking: true }, 600));
            previous = GameController.Instance;
            var level = previous!.levelParameters!;
            // The asset is the cached one of the level: asking for two perfect plays holds for its replays.
            level.numOfReplayLevel = 2;
            // The loader holds its own copy of the number, so both are set on every play before
            // the level is completed.
            SceneLoader.numOfReplayLevel = 2;
            // Recorded before any shape is moved, so it shows the state with which the level
            // started.
            plays.Add((SceneLoader.lastLevelIndex, level.isFirstPlayOfLevel));
            if (!perfect)
            {
                var shape = level.shapes[0];
                // Any hole of another form will do. First throws if all holes share the shape's
                // form, so the level needs at least two forms.
                var wrong = level.holes.First(h => h.matchingShapeIndex != shape.matchingShapeIndex);
                rig.Drag(shape, wrong.SnapTarget.Position);
                // Gives the rejected shape time to settle, since SolveLevel below may pick the
                // same shape again.
                rig.Host.StepSeconds(1.5f);
                Assert.False(level.completedLevelPerfectly);
            }
            // The imperfect play is finished too, because only a completed level leads to the next
            // play.
            rig.SolveLevel(level);
        }
        Assert.True(rig.Host.StepUntil(() => GameController.Instance is { } gc && gc != previous && gc.levelParameters is not null, 600));
        // All four plays are of level 0 and none counts as a first play; level 1, reached by
        // advancing, does.
        Assert.Equal(new[] { (0, false), (0, false), (0, false), (0, false) }, plays);
        Assert.Equal(1, SceneLoader.lastLevelIndex);
        Assert.True(GameController.Instance!.levelParameters!.isFirstPlayOfLevel);
    }
}
