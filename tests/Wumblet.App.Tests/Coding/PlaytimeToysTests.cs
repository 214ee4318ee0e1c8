/*
 * Tests the free-play toys, the level menu's tap handling and the state-machine walker. Apart from
 * the ball's depth, which is a plain calculation, each test boots its own app host and moves time
 * on by stepping it, since cooldowns and walking depend on the game clock. The duck's SpawnedLast
 * serves as the signal that a squeeze took place, both when the test squeezes it and when the
 * walker does.
 */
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
    /// <summary>
    /// On a screen 720 high, nine tenths is 648, where the depth is still 5; at 720 it is 5 × 1.1 =
    /// 5.5.
    /// </summary>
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
        // A squeeze that runs writes a count of zero or more, so a -1 that survives shows the
        // second squeeze stopped at the cooldown.
        duck.SpawnedLast = -1;
        duck.Squeeze();
        Assert.Equal(-1, duck.SpawnedLast);
        app.Host.StepSeconds(1.1f);
        // Ninety-five more in the pool, all busy: a new squeeze finds fewer than ten free and makes none.
        foreach (var b in duck.GenerateBubles(95, true)) b.GameObject.SetActive(true);
        // The first ten bubbles may have gone inactive during the 1.1 seconds, so the whole pool
        // is switched on again to leave none free.
        foreach (var b in duck._bubblesPool) b.GameObject.SetActive(true);
        duck.Squeeze();
        // Zero, not -1: the cooldown was over and the squeeze ran, but made no bubbles. The pool
        // stays at 10 + 95 = 105, so it did not grow either.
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
        var menu = GameObject.FindInScenes<CodingMenuController>()!;
        var entry = GameObject.Find("coding_level_1")!.GetComponent<CodingMenuEntity>()!;
        menu.CheckClickedElement(entry);
        // No frame passes between the two calls, so the second falls inside the tenth of a second:
        // it logs the remaining time instead of a second OnCheckClickedElement.
        menu.CheckClickedElement(entry);
        Assert.Equal(1, app.Logs.Count("OnCheckClickedElement"));
        Assert.True(app.Logs.Contains("TimeRemaing:"));
        Assert.Equal("coding_level_1", StoredSettings.GetString(global::PlayerPrefKeys.SnapfenCodingCurrentDifficultyLevel));
        // An entry whose requirement names no level is never shown: "SNAPFEN_LEVEL_" alone is never written.
        Assert.True(new GameObject("Hider").AddComponent<CodingMenuLevelHider>().CheckIfLocked());
    }
}

/// <summary>The state-machine controller of the free-play walker.</summary>
public class PlaytimeWalkerFsmTests
{
    [Fact]
    public void The_state_machine_walker_chases_the_duck_squeezes_it_and_waits_before_choosing_again()
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step(2);
        var ground = new GameObject("Walkable");
        ground.AddComponent<NavMeshSurface>().AddRectangle(new Vector2(0f, 0f), new Vector2(20f, 20f));
        var holder = new GameObject("Toys");
        var duck = PlaytimeTemplates.BuildDuck(holder.Transform, new Vector3(0f, 0f, 8f));
        duck.GameObject.SetActive(true);
        var go = new GameObject("Walker");
        // The walker stays inactive while it is put together, so its components start with the
        // position, model and speed already set.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 0f, -6f);
        CodingModels.BuildChick(go);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 4f;
        var fsm = go.AddComponent<Velk_Coding.PlaytimeWalkerFsm>();
        go.SetActive(true);
        app.Step(2);
        Assert.Equal(Velk_Coding.PlaytimeWalkerFsm.State.Idle, fsm.fsmState);
        // Nothing draws the walker until the duck is registered as an interest; that is what moves
        // it from Idle to Chase.
        fsm.AddInterest(duck.GetComponent<InterestingObject>()!);
        app.Step(2);
        Assert.Equal(Velk_Coding.PlaytimeWalkerFsm.State.Chase, fsm.fsmState);
        // The duck is 14 units away, so the walk takes many frames. Stepping stops as soon as
        // bubbles appear, so the checks below see the walker right after the squeeze: idle, its
        // wait timer still running, and within reach of the duck.
        Assert.True(app.Host.StepUntil(() => duck.SpawnedLast > 0, 600), "the duck is squeezed");
        Assert.Equal(Velk_Coding.PlaytimeWalkerFsm.State.Idle, fsm.fsmState);
        Assert.True(fsm.waitTimer > 0f);
        Assert.True(Vector3.Distance(go.Transform.Position, duck.Transform.Position) <= fsm.distanceInteractDuck + 0.01f);
    }
}
