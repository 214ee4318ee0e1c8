/*
 * Tests separate pieces of the counting activity: how a run is drawn, how often its sounds may
 * repeat, where the food row goes and how the hanging sign behaves. Most tests load the whole
 * scene through the rig and reach the parts from the manager, whose gameplay object holds the
 * cards and the current round. The test of the sign's sounds uses a bare audio component instead,
 * so that nothing else in the scene can play them in between.
 */
using System.Globalization;
using Tallowick.Core;
using Velk.Subitizing;
using Wumblet.App.Tests.Localisation;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Activities.Subitizing;

namespace Wumblet.App.Tests.Character;

public class SubitizingPartsTests
{
    [Fact]
    public void ALaterPlayAsksForEveryQuantityOnceWithFiveDifferentFoodsAndBringsAButterfly()
    {
        // One stored play makes this a later visit, which is what brings the single butterfly and
        // a run other than the descriptor's first one.
        using var rig = new CharacterActivityRig(SubitizingScene.SceneName, seed: 23, storedPlays: 1, playsKey: PlayerPrefKeys.SubitizingPlayTimes);
        var m = rig.Find<SubitizingManager>();
        rig.Until(() => m.CurrentState is SubitizingStateEntry, 2f, "the entry");
        Assert.Single(m.Butterflies!.butterflies);
        var g = m.gameplay!;
        g.SetupRound();
        var run = g.CurrentRun!;
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, run.Select(r => r.amount).OrderBy(a => a));
        Assert.Equal(5, run.Select(r => r.type).Distinct().Count());
        // Pairs are compared in order, so the same foods and amounts in a different order would
        // also count as a different run.
        Assert.NotEqual(m.Descriptor.firstRun.Select(a => (a.type, a.amount)), run.Select(a => (a.type, a.amount)));
        // Every round of the run: one card with the sign's number, two with two different others.
        for (int level = 0; level < 5; level++)
        {
            // SetupRound picks the entry of the run at CurrentLevel. Calling it again keeps the
            // run already drawn, which is why the values can be checked against the list taken
            // earlier.
            m.CurrentLevel = level;
            g.SetupRound();
            Assert.Equal(run[level].amount, g.Value);
            Assert.Equal(g.Value.ToString(CultureInfo.InvariantCulture), g.signText!.Text);
            var shown = g.Cards.Select(c => c.ShownQuantity).ToList();
            Assert.Single(shown, q => q == g.Value);
            Assert.Equal(3, shown.Distinct().Count());
            Assert.All(g.Cards, c => Assert.Equal(c.Value, c.ShownQuantity));
        }
    }

    [Fact]
    public void ATapOnACardOutsideThePickOnlySaysNoAtMostTwiceASecond()
    {
        using var rig = new CharacterActivityRig(SubitizingScene.SceneName, seed: 2);
        var m = rig.Find<SubitizingManager>();
        var g = m.gameplay!;
        rig.Until(() => g.CurrentState is GameplayStatePresentation, 20f, "the presentation");
        // The cards rise to a local height of 0 as they open; the small margin accepts a card that
        // is almost there.
        rig.Until(() => g.Cards[0].cardObject!.LocalPosition.Y > -0.01f, 4f, "the cards to open");
        var card = g.Cards[0];
        var timed = m.Audio!;
        // The sound is accepted at 0, refused at once and at 0.3 seconds, and accepted at 0.6. The
        // refused call at 0.3 cannot have restarted the interval, or the last one would come only
        // 0.3 seconds after it.
        Assert.True(timed.PlayCardNegative());
        Assert.False(timed.PlayCardNegative());
        rig.Seconds(0.3f);
        Assert.False(timed.PlayCardNegative());
        rig.Seconds(0.3f);
        Assert.True(timed.PlayCardNegative());
        // A tap on a card during the presentation does not pick it.
        rig.Seconds(0.6f);
        card.OnPointerDown(new Velk.ShapesColors.MyTouch(0));
        Assert.IsType<GameplayStatePresentation>(g.CurrentState);
        Assert.False(card.Busy);
    }

    [Fact]
    public void ASecondTapOnTheSignWithinASecondGivesNoSecondBoingAndTheNumberRepeatsAtMostEveryOneAndAHalfSeconds()
    {
        using var env = new AppTestEnvironment(frameTime: 1f / 30f);
        var audio = new GameObject("audio").AddComponent<SubitizingAudio>();
        // The clips last 0.1 seconds, so a refusal 0.8 seconds later comes from the time limit and
        // not from a clip that is still playing.
        audio.sfxSignBoing = AudioSynth.Silence(0.1f);
        audio.voNumbers = Enumerable.Range(0, 6).Select(_ => (AudioClip?)AudioSynth.Silence(0.1f)).ToArray();
        env.Host.StepSeconds(2f);
        Assert.True(audio.PlaySignTouch());
        Assert.True(audio.PlaySignNumber(3));
        // Counted from the first sounds, the checks fall at 0.8, 1.2 and 1.7 seconds. The sign's
        // limit has passed by the second check, the number's only by the third, and refused calls
        // do not push either limit back.
        env.Host.StepSeconds(0.8f);
        Assert.False(audio.PlaySignTouch());
        Assert.False(audio.PlaySignNumber(3));
        env.Host.StepSeconds(0.4f);
        Assert.True(audio.PlaySignTouch());
        Assert.False(audio.PlaySignNumber(3));
        env.Host.StepSeconds(0.5f);
        Assert.True(audio.PlaySignNumber(3));
        // Numbers outside 1 to 5 are ignored.
        env.Host.StepSeconds(2f);
        // The clip array has an entry at index 0, so zero is refused by the range rule and not for
        // lack of a clip.
        Assert.False(audio.PlaySignNumber(0));
        Assert.False(audio.PlaySignNumber(6));
    }

    /// <summary>
    /// Both the offset and the first clip are 5 minus the value. Five pieces leave the row at 0 and
    /// start at clip 0; three pieces move it 2 units and start at clip 2.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, 0)]
    [InlineData(3, 2f, 2)]
    [InlineData(1, 4f, 4)]
    public void TheFoodRowMovesOverAndTheFoodPopsStartAtTheRightClip(int value, float expectedX, int firstClip)
    {
        using var rig = new CharacterActivityRig(SubitizingScene.SceneName, seed: 4);
        var m = rig.Find<SubitizingManager>();
        var g = m.gameplay!;
        rig.Until(() => m.CurrentState is SubitizingStateGameplayRound, 6f, "the first round");
        var pops = m.Audio!.sfxFoodPop;
        // This overload fixes the food and the amount, replacing the round that the scene drew for
        // itself.
        g.SetupRound(SubitizingDescriptor.ItemType.FruitPlum, value);
        m.ShowResults();
        // The exact comparison works as a wait for the end of the movement, because the row has to
        // finish on the target value itself.
        rig.Until(() => m.placement!.Transform.LocalPosition.X == expectedX, 2f, "the food row");
        Assert.Equal(5 - value, pops.count);
        Assert.False(pops.random);
        Assert.Same(pops.clips[firstClip], pops.Clip);
    }

    [Fact]
    public void TheSignHangsOnItsTwoRopesAndATapSwingsIt()
    {
        using var rig = new CharacterActivityRig(SubitizingScene.SceneName, seed: 6);
        var sign = rig.Find<SubitizingHangingSign>();
        rig.Seconds(3f);
        var rest = sign.Transform.Position;
        Assert.Equal(2, sign.ropeRenderers.Count);
        Assert.Equal(new[] { "RopeRenderer0", "RopeRenderer1" }, sign.ropeRenderers.Select(r => r.GameObject.Name));
        for (int k = 0; k < 2; k++)
        {
            // Point 0 of each rope stays at the fixed anchor and point 1 at the joint on the sign,
            // so the drawn rope must be updated as the sign moves.
            Assert.Equal(sign.anchorPositions[k].Position, sign.ropeRenderers[k].GetPosition(0));
            Assert.Equal(sign.joints[k].WorldConnectedAnchor, sign.ropeRenderers[k].GetPosition(1));
        }
        rig.Seconds(1f);
        Assert.True(System.Numerics.Vector3.Distance(rest, sign.Transform.Position) < 0.05f, "the sign has come to rest");
        // The force depends on motion: it equals forceAmount while the sign hangs still and drops
        // below it once the tap has set the sign swinging.
        Assert.Equal(sign.forceAmount, sign.force, 1);
        var cam = rig.Find<SubitizingManager>().Camera!;
        rig.TapWorld(cam, sign.Transform.Position);
        rig.Host.Step(3);
        Assert.True(sign.body!.Velocity.Length() > 0.1f, "a tap pushes the sign");
        Assert.True(sign.force < sign.forceAmount, "a swinging sign is pushed less");
        // The limit is looser than the 0.05 used at rest, which leaves room for a little remaining
        // swing after eight seconds.
        rig.Seconds(8f);
        Assert.True(System.Numerics.Vector3.Distance(rest, sign.Transform.Position) < 0.3f, "it swings back under its beam");
    }
}
