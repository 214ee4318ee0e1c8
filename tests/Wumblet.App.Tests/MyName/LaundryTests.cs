/*
 * Plays the laundry activity from start to finish with simulated touches, in a headless app whose
 * stored name is "Zoé-Ann". A single long test carries its state forward: a decoy is refused, the
 * real letters are hung in order, the last is pulled off and hung again, and Next leads on to
 * decorating. Each stage relies on the pegs filled by the stage before it, so the steps cannot be
 * reordered. The helpers turn world positions into touch positions and step one frame per touch
 * event.
 */
using System.Numerics;
using Tallowick.Messaging;
using Velk.MyName;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;

namespace Wumblet.App.Tests.MyName;

public class LaundryTests
{
    private static Vector2 ScreenOf(Vector3 world)
    {
        // The camera's y and the touch event's y run in opposite directions, hence the flip: on a
        // screen 720 high, 700 becomes 20.
        var s = GameController.Instance!.mainCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    /// <summary>Drags from one world point to another in small steps, then lifts the finger.</summary>
    private static void DragWorld(NameRig rig, Vector3 from, Func<Vector3> to)
    {
        var a = ScreenOf(from);
        rig.Host.Post(InputEvent.TouchDown(0, a.X, a.Y));
        rig.Host.Step();
        const int steps = 40;
        // The target is asked for again on each pass, so the finger follows a peg that moves. The
        // first 40 passes travel (i = 20 is halfway) and the last 10 hold the finger over the
        // target, because the fraction is capped at 1.
        for (int i = 1; i <= steps + 10; i++)
        {
            var b = ScreenOf(to());
            var p = Vector2.Lerp(a, b, Math.Min(1f, i / (float)steps));
            rig.Host.Post(InputEvent.TouchMove(0, p.X, p.Y));
            rig.Host.Step();
        }
        var end = ScreenOf(to());
        rig.Host.Post(InputEvent.TouchUp(0, end.X, end.Y));
        rig.Host.Step();
    }

    /// <summary>
    /// Uses the middle of the drawn mesh, which need not be the transform's position, so the touch
    /// lands on the visible letter.
    /// </summary>
    private static Vector3 Grip(Letter l) => l.meshRenderer.Bounds.Center;

    [Fact]
    public void The_name_is_hung_peg_by_peg_decoys_stay_loose_and_next_hands_the_name_on()
    {
        // NameRig runs this callback before it boots the app, so the scene finds the name and case
        // already stored.
        using var rig = new NameRig(MyNameScenes.Laundry, app =>
        {
            StoredSettings.SetString(EnterNameScreen.SavedNameKey, "Zoé-Ann");
            StoredSettings.SetString(EnterNameScreen.NameCaseKey, "Lower");
        });
        Assert.True(rig.Reaches(MyNameScenes.Laundry));
        rig.Host.StepUntil(() => GameController.Instance is not null && GameController.Pegs.Length > 0, 200);
        var game = GameController.Instance!;
        rig.Seconds(3f);                              // the letters rise onto the pond
        // The hyphen becomes a space in Word and gets no peg, which leaves six pegs for Z, o, é,
        // A, n, n. The dash sits to the right of peg 2, the é.
        Assert.Equal("Zoé Ann", game.Word);
        Assert.Equal(6, GameController.Pegs.Length);
        Assert.Same(game.letters[0], GameController.Pegs[0].attachedLetter);   // the first letter starts on its peg
        var dash = Assert.Single(game.dashes);
        Assert.Equal(2, dash.PegOnLeftIndex);
        Assert.False(dash.GameObject.ActiveSelf, "the hyphen waits for the letter before it");
        Assert.Equal(2, game.looseLetters.Count(l => l.IsDecoy));
        Assert.All(game.looseLetters, l => Assert.InRange(l.Transform.Position.Y, LaundryBuilder.WaterY - 4f, 0f));   // on the pond, under the line

        // A decoy brought to the open peg does not clip on.
        var decoy = game.looseLetters.First(l => l.IsDecoy);
        var open = GameController.Pegs[1];
        DragWorld(rig, Grip(decoy), () => open.Transform.Position);
        Assert.Null(open.attachedLetter);
        Assert.Contains(decoy, game.looseLetters);

        // Peg 0 was filled at the start, so hanging begins at 1. Each pass also proves that
        // filling the previous peg opened this one.
        for (int i = 1; i < GameController.Pegs.Length; i++)
        {
            var peg = GameController.Pegs[i];
            Assert.True(peg.GameObject.ActiveSelf, "peg " + i + " is open");
            var letter = game.letters[i];
            rig.Seconds(0.3f);
            DragWorld(rig, Grip(letter), () => peg.Transform.Position);
            Assert.True(ReferenceEquals(letter, peg.attachedLetter), $"peg {i} '{peg.TargetChar}' holds letter '{letter.Character}' (letter at {letter.Transform.Position}, attach {letter.AttachPoint}, peg at {peg.Transform.Position})");
            Assert.True(game.ducks[i].GameObject.ActiveSelf, "a duck comes for peg " + i);
            if (i == 2) Assert.True(dash.GameObject.ActiveSelf, "the hyphen shows once the letter before it hangs");
        }
        Assert.True(game.IsActivityComplete());
        Assert.True(game.completed);
        Assert.Equal(1, game.fish.jumps);

        // Pulling a hung letter far from its peg takes it off; the segment gets its own drags back.
        var lastPeg = GameController.Pegs[^1];
        var last = game.letters[^1];
        // Four units below the peg is far enough to detach the letter; the offset is added to the
        // peg's current position on every step.
        DragWorld(rig, Grip(last), () => lastPeg.Transform.Position + new Vector3(0, -4, 0));
        Assert.Null(lastPeg.attachedLetter);
        Assert.Equal(lastPeg.drag, lastPeg.stringJointRigidbody2D.LinearDrag);
        Assert.Equal(lastPeg.drag, lastPeg.stringJointRigidbody2D.AngularDrag);
        rig.Seconds(0.5f);
        // Hanging it again completes the line before Next is pressed.
        DragWorld(rig, Grip(last), () => lastPeg.Transform.Position);
        Assert.Same(last, lastPeg.attachedLetter);

        // Next hands the name, its hyphen back in place, to decorating, which draws it as dashed letters.
        rig.Tap(game.nextButton.GetComponent<Wumblet.Engine.UI.Button>()!);
        Assert.True(rig.Reaches(MyNameScenes.Decorate), "on " + rig.Scene);
        rig.Host.Step(3);
        var decorate = GameObject.FindInScenes<Velk.RUR123.PaintTool.DecoratorController>()!;
        Assert.True(decorate.fromVadodUdArez);
        // Seven names come from six pegs because the hyphen returns between é and A. The
        // comparison covers order as well as content.
        Assert.Equal(new[] { "Letter_Z", "Letter_o", "Letter_é", "Letter_-", "Letter_A", "Letter_n", "Letter_n" }, decorate.dashedTemplate!.letterTransforms.Select(t => t.GameObject.Name));
        Assert.False(MessagingManager.Instance.HasQueueItems(Velk.ActivityStringConstants.SPELL_MY_NAME_CHANNEL));
        Assert.Equal("Zoé-Ann", StoredSettings.GetString(EnterNameScreen.SavedNameKey, ""));
    }
}
