using Velk.Coding.Activity;
using Velk.Coding.Menu;
using Wumblet.App.Hub;
using Wumblet.Engine;
using static Velk.Coding.Activity.DirectionEnum;

namespace Wumblet.App.Tests.Plays;

/// <summary>The coding game from the hub's sign: a level's first challenge programmed by drags and run to its prize, then home.</summary>
public sealed class CodingPlays
{
    [Fact]
    public void Coding_the_first_challenge_is_programmed_by_drags_run_to_the_prize_and_back_leads_home()
    {
        using var road = new ChildRoad();
        road.TapSign(CodingMenuController.SceneName);
        road.UntilScene(CodingMenuController.SceneName);
        road.Seconds(3f);
        road.Stop("the coding menu");

        // The first tap fetches the level, which opens by itself once it is there.
        var card = GameObject.Find("coding_level_1")!.Transform.Find("Face")!;
        road.Tap(card);
        road.UntilLoaded(Wumblet.App.Tests.Coding.CodingRig.CodingContentArrived, "the coding content downloads");
        road.Until(() => road.Scene == CodingManager._codingSceneName && CodingManager.Instance is { IsReady: true, CurrentChallengeIndex: 0 }, 20f, "the level's first challenge opens");
        road.Seconds(2.5f);
        // The board's tappable tree and mushroom stand at its edges, mostly outside the window (the tree's sliver lies under the back button).
        road.Stop("the first challenge", "Coding/Tree", "Coding/Mushroom");
        var m = CodingManager.Instance!;
        var canvas = m._codingCanvas!;
        Assert.False(canvas._runButton!.Interactable, "nothing to run yet");

        // Three steps right, dragged from the palette into the slots.
        var program = new[] { Right, Right, Right };
        for (int i = 0; i < program.Length; i++)
        {
            var command = GameObject.FindAllInScenes<DraggableCommand>().Single(c => c.Direction == program[i]);
            road.Drag(command, canvas.Slots[i]);
        }
        Assert.Equal(program, m.Program);
        road.Tap(canvas._runButton);
        road.Until(() => m.PrizeCollected, 15f, "the walker reaches the prize");
        road.Until(() => CodingManager.Instance is { IsReady: true, CurrentChallengeIndex: 1 }, 20f, "the next challenge comes");
        road.Seconds(2.5f);

        road.Back(CodingMenuController.SceneName);
        road.Seconds(3f);
        road.Back(HubScene.SceneName);
        road.AssertClean();
    }
}
