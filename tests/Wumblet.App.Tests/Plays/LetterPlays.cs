/*
 * Plays two games of the letters menu from the hub to their end, sending touches through ChildRoad
 * and reading the live game controllers to know when and where to touch. Open brings the road from
 * the hub to a game's scene; each test then alternates between waits on the game's state, touches
 * and checks. Layout findings only gather at the stops and fail the test in AssertClean, once the
 * road is back on the hub.
 */
using System.Numerics;
using Velk.LetterTrain;
using Velk.MyName;
using Wumblet.App.Activities.MyName;
using Wumblet.App.Activities.LetterTrain;
using Wumblet.App.Hub;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Plays;

/// <summary>The letters menu's games, from the hub's sign to their end and home, as a child plays them.</summary>
public sealed class LetterPlays
{
    private const string Letters = "SCN_ABC_MainMenu";

    /// <summary>
    /// Needs the road standing on the hub, where its constructor leaves it. It returns as soon as
    /// the scene's name is active, so callers still wait for the game's own objects.
    /// </summary>
    private static void Open(ChildRoad road, string card, string scene)
    {
        road.TapSign(Letters);
        road.UntilScene(Letters);
        road.Seconds(3f);
        road.Stop("the letters menu");
        road.TapCard(card);
        road.UntilScene(scene);
    }

    [Fact]
    public void Letter_train_every_round_is_loaded_by_drags_the_wumblet_rides_in_and_the_tick_leads_home()
    {
        using var road = new ChildRoad();
        Open(road, "letter_train", LetterTrainScene.SceneName);
        // The namespace is written out because Velk.LetterTrain and Velk.MyName, both imported
        // here, each have a GameController.
        road.Until(() => Velk.LetterTrain.GameController.Instance is not null, 5f, "the letter train starts");
        var game = Velk.LetterTrain.GameController.Instance!;
        var train = game.TrainController!;
        var truck = game.TruckController!;
        int round = 0;
        for (; !game.IsActivityFinished; round++)
        {
            // Makes a session that never finishes fail here instead of looping for ever.
            Assert.True(round < 40, "the session ends");
            // The count check matters because All is true on an empty list. Each block must also
            // lie within 0.001 of its DropPos, so that the drag starts where the block really is.
            road.Until(() => !game.IsRoundFinished && truck.IsDeployingFinished && game.activeBlocks.Count > 0
                && game.activeBlocks.All(b => b.InputActive && !b.isDroppingBack && Vector3.Distance(b.Transform.Position, b.DropPos) < 1e-3f), 90f, "round " + round + " is delivered");
            if (round == 0) road.Stop("the first delivery");
            // Loops over a copy, since a filled slot leaves ActiveSnapPoints during the loop.
            foreach (var slot in train.ActiveSnapPoints.ToList())
            {
                var block = game.activeBlocks.First(b => b.Letter == slot.SnappingLetter);
                // Screen y counts upwards, so the finger lets go 12 pixels below the slot's own
                // point.
                var to = ChildRoad.ScreenOf(Camera.Main!, slot.Transform.Position) - new Vector2(0f, 12f);
                // Takes 21 frames, about 1 s: one for the press, 12 moves, 6 held still and 2
                // after the lift.
                road.Drag(ChildRoad.ScreenOf(Camera.Main!, block.Transform.Position), to, steps: 12, hold: 6);
                Assert.DoesNotContain(slot, train.ActiveSnapPoints);
            }
            road.Until(() => game.IsRoundFinished, 10f, "round " + round + " ends once its wagons are full");
            // The activity may be marked finished only after the last round ends, so the wait
            // accepts that as well as a new round.
            if (!game.IsActivityFinished) road.Until(() => !game.IsRoundFinished || game.IsActivityFinished, 90f, "the next train comes");
        }
        Assert.Equal(1, StoredSettings.GetInt(PlayerPrefKeys.LetterTrainSessionsCompleted, 0));
        road.Until(() => train.wumbletWagonGO!.ActiveSelf && train.Velocity == 0f, 90f, "the wumblet rides in");
        road.TickThenHome();
        road.AssertClean();
    }

    [Fact]
    public void My_name_is_typed_past_the_grown_ups_gate_its_letters_tapped_and_hung_on_the_line_to_the_celebration_and_back_leads_home()
    {
        using var road = new ChildRoad();
        Open(road, "my_name", MyNameScenes.EnterName);
        road.Seconds(3f);
        road.Stop("the name entry's welcome");

        // A grown-up passes the gate with a birth year.
        road.Tap("Button_Next/Face");
        road.Until(() => ChildRoad.Shows("Key_1/Face"), 3f, "the grown-ups' gate opens");
        foreach (var digit in "1980") road.Tap("Key_" + digit + "/Face");
        var screen = EnterNameScreen.Instance!;
        road.Until(() => screen.screenPanelPointer == 1, 5f, "the name page comes");
        road.Seconds(1f);

        // The name, typed on the screen's keys: a capital first.
        road.Tap(screen.inputTextPanel);
        road.Until(() => screen.keyboard.showingKeyboard, 3f, "the keyboard slides in");
        road.Seconds(0.8f);
        road.Stop("the name page with its keyboard");
        // The keys are found by their lower-case names; the capital of the stored "Mia" comes from
        // the name entry itself.
        foreach (var key in new[] { "m", "i", "a" }) road.Tap("Key_" + key);
        road.Tap("Key_Submit/BG");
        road.Seconds(0.8f);
        Assert.Equal("Mia", StoredSettings.GetString(EnterNameScreen.SavedNameKey, ""));
        road.Tap("Button_Next/Face");
        road.Seconds(0.8f);
        road.Stop("the case page");
        // The case is stored as a setting of its own: the name stays "Mia", as the laundry line's
        // word shows later.
        road.Tap(GameObject.Find("LowerCase")!.Transform.Find("Panel")!);
        Assert.Equal("Lower", StoredSettings.GetString(EnterNameScreen.NameCaseKey, ""));
        road.Tap("Button_Next/Face");
        road.Seconds(0.8f);
        road.Tap("StartButton");
        road.UntilScene(MyNameScenes.TapLetters);

        // Every letter comes out and answers a tap; next leads to the line.
        road.Until(() => TapingLettersActivity.Instance is not null, 5f, "the letters scene starts");
        var tapping = TapingLettersActivity.Instance!;
        road.Seconds(1f);
        road.Stop("the letters to tap");
        road.Until(() => tapping.AllLettersIntroduced, 30f, "every letter of the name comes out");
        // A space in the name has nothing to tap, so it is left out here and in the check below.
        foreach (var letter in tapping.tapLetters.Where(l => l.LetterChar != ' '))
        {
            // The letter's Bounds are taken as relative to its position, hence the sum; the
            // renderer's bounds used at the laundry line are already in world space.
            road.TapAt(ChildRoad.ScreenOf(tapping.mainCamera, letter.Transform.Position + letter.Bounds.Center));
            road.Host.Step();
        }
        Assert.All(tapping.tapLetters.Where(l => l.LetterChar != ' '), l => Assert.True(l.TapCounter >= 1, l.LetterChar + " answered a tap"));
        road.Tap("Button_Next/Face");
        road.UntilScene(MyNameScenes.Laundry);

        // The laundry line: every letter dragged onto its peg.
        road.Until(() => Velk.MyName.GameController.Instance is { } g && Velk.MyName.GameController.Pegs.Length == 3, 5f, "a peg for every letter");
        var game = Velk.MyName.GameController.Instance!;
        road.Seconds(3f);                                  // the letters rise onto the pond
        road.Stop("the laundry line");
        Assert.Equal("Mia", game.Word);                  // the name as typed (capitals only when chosen)
        var cam = game.mainCamera;
        for (int i = 0; i < Velk.MyName.GameController.Pegs.Length; i++)
        {
            // Letters and pegs pair up by index: for "Mia", M goes to peg 0, i to peg 1 and a to
            // peg 2.
            var peg = Velk.MyName.GameController.Pegs[i];
            var letter = game.letters[i];
            // Lets go a little right of the peg and 0.6 below it, with no hold; the 0.8 s that
            // follow give the letter time to attach before the check.
            road.DragWorld(cam, letter.meshRenderer.Bounds.Center, peg.Transform.Position + new Vector3(0.2f, -0.6f, 0), steps: 8, hold: 0);
            road.Seconds(0.8f);
            Assert.Same(peg, letter.AttachedPeg);
        }
        // No further wait: the game must count itself completed within the 0.8 s after the last
        // letter's drop.
        Assert.True(game.completed, "the celebration comes");
        road.Seconds(4.5f);
        Assert.True(game.nextButton.GetComponent<Velk.PulseBehavior>()!.Rock, "the next button rocks");
        road.Stop("the celebration");

        road.Back("SCN_ABC_MainMenu");
        road.Seconds(3f);
        road.Back(HubScene.SceneName);
        road.AssertClean();
    }
}
