using System.Numerics;
using Velk.Coding.Menu;
using Velk.Coding.Playtime;
using Wumblet.App.Activities.Coding;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Coding;

/// <summary>The free-play toys' rules and the menu's tap rules.</summary>
public class PlaytimeToysTests
{
    [Theory]
    [InlineData(360f, 5f)]      // middle of the screen: the set distance
    [InlineData(648f, 5f)]      // exactly at nine tenths: still the set distance
    [InlineData(720f, 5.5f)]    // the top edge: a tenth deeper
    public void A_held_ball_sits_deeper_only_near_the_top_of_the_screen(float pointerY, float depth) =>
        Assert.Equal(depth, PlaytimeBall.DragDepth(5f, pointerY, 720f), 3);

    [Fact]
    public void A_squeeze_within_the_cooldown_does_nothing_and_a_full_pool_squeaks_without_bubbles()
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step(2);
        var holder = new GameObject("Toys");
        var duck = PlaytimeTemplates.BuildDuck(holder.Transform, Vector3.Zero);
        duck._bubbleCooldown = 1f;
        duck.GameObject.SetActive(true);
        app.Step();
        duck.Squeeze();
        Assert.Equal(10, duck.SpawnedLast);
        duck.SpawnedLast = -1;
        duck.Squeeze();
        Assert.Equal(-1, duck.SpawnedLast);
        app.Host.StepSeconds(1.1f);
        // Ninety-five more in the pool, all busy: a new squeeze finds fewer than ten free and makes none.
        foreach (var b in duck.GenerateBubles(95, true)) b.GameObject.SetActive(true);
        foreach (var b in duck._bubblesPool) b.GameObject.SetActive(true);
        duck.Squeeze();
        Assert.Equal(0, duck.SpawnedLast);
        Assert.Equal(105, duck._bubblesPool.Count);
    }

    [Fact]
    public void Taps_on_a_level_closer_than_a_tenth_of_a_second_are_ignored_but_each_stores_the_level()
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step(2);
        app.Runtime.Scenes.LoadScene(CodingMenuController.SceneName);
        app.Host.StepSeconds(1f);
        var menu = GameObject.FindObjectOfType<CodingMenuController>()!;
        var entry = GameObject.Find("coding_level_1")!.GetComponent<CodingMenuEntity>()!;
        menu.CheckClickedElement(entry);
        menu.CheckClickedElement(entry);
        Assert.Equal(1, app.Logs.Count("OnCheckClickedElement"));
        Assert.True(app.Logs.Contains("TimeRemaing:"));
        Assert.Equal("coding_level_1", StoredSettings.GetString(global::PlayerPrefKeys.SnapfenCodingCurrentDifficultyLevel));
        // An entry whose requirement names no level is never shown: "SNAPFEN_LEVEL_" alone is never written.
        Assert.True(new GameObject("Hider").AddComponent<CodingMenuLevelHider>().CheckIfLocked());
    }
}
