/*
 * Tests two cards tapped almost together, by posting raw touch events frame by frame, and the rule
 * that builds a level's analytics name.
 */
using Velk.Coding.Activity;
using Velk.Coding.Menu;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Coding;

/// <summary>Taps on the coding menu's cards close together, and the name the level's plays are counted under.</summary>
public class CodingMenuTapTests
{
    [Fact]
    public void A_second_card_tapped_at_once_is_logged_and_stored_but_the_first_level_opens()
    {
        using var rig = new CodingRig();
        // Opening a level first gets the coding content downloaded, so the later taps load levels
        // directly. Completing it opens the second card.
        rig.OpenLevelFromMenu("coding_level_1");
        rig.WaitForChallenge(0, "coding_level_1");
        ChallengeUnlockController.SetLevelComplete("coding_level_1");
        rig.App.Runtime.Scenes.LoadScene(CodingMenuController.SceneName);
        rig.Host.Step(3);
        rig.Seconds(2.2f);

        var first = CodingRig.ScreenPoint(GameObject.Find("coding_level_1")!.Transform.Find("Face")!);
        var second = CodingRig.ScreenPoint(GameObject.Find("coding_level_2")!.Transform.Find("Face")!);
        // Earlier taps may have logged this text already, so the check below expects exactly one
        // more than the count taken here.
        int remaining = rig.App.Logs.Count("TimeRemaing:");
        // Two fingers: the second card is tapped while the first tap's level is still loading, well within 0.1 s.
        rig.Host.Post(InputEvent.TouchDown(0, first.X, first.Y));
        rig.Host.Step();
        rig.Host.Post(InputEvent.TouchUp(0, first.X, first.Y));
        rig.Host.Post(InputEvent.TouchDown(1, second.X, second.Y));
        rig.Host.Step();
        rig.Host.Post(InputEvent.TouchUp(1, second.X, second.Y));
        rig.Host.Step();

        Assert.Equal(remaining + 1, rig.App.Logs.Count("TimeRemaing:"));
        // The second tap still changes the stored level name, although the level that opens is the
        // first one tapped.
        Assert.Equal("coding_level_2", StoredSettings.GetString(global::PlayerPrefKeys.SnapfenCodingCurrentDifficultyLevel));
        rig.WaitForChallenge(0, "coding_level_1");
    }

    /// <summary>
    /// The prefix "coding_" is added only when the name does not start with it already.
    /// </summary>
    [Theory]
    [InlineData("coding_level_1", "coding_level_1")]
    [InlineData("sunset_walk", "coding_sunset_walk")]
    public void A_level_is_counted_under_coding_and_its_name_once(string level, string counted) =>
        Assert.Equal(counted, CodingManager.AnalyticsName(level));
}
