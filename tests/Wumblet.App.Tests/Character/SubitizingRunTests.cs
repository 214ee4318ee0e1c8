/*
 * Plays a complete first visit to the counting activity, from the entry through five rounds to the
 * cocoon. PlayRound carries one round from the presentation to the feeding, and the test then
 * either lets the character finish the meal or skips it with the next arrow. Two state machines
 * move in step: the gameplay has its own states for showing, picking and results, while the
 * manager's state covers the larger phases. Rounds must be played in order, because the foods and
 * amounts are compared with the descriptor's first run at the end.
 */
using System.Numerics;
using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Velk.Subitizing;
using Wumblet.Engine;
using Wumblet.App.Activities.Subitizing;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Character;

public class SubitizingRunTests
{
    private static float BodyWeight(SubitizingManager m) => m.Wumblet!.GetComponent<Velk.ShapesColors.WumbletBody>()!.weight;

    /// <summary>Plays one round from its set-up to the feeding; taps a wrong card first when asked. Returns the round.</summary>
    private static (SubitizingDescriptor.ItemType item, int value) PlayRound(CharacterActivityRig rig, SubitizingManager m, bool tapWrongFirst)
    {
        var g = m.gameplay!;
        rig.Until(() => g.CurrentState is GameplayStatePresentation, 20f, "the presentation");
        // The round is noted before any card is tapped, since the test compares it with the
        // descriptor after later rounds have replaced it.
        var round = (g.Item, g.Value);
        // Exactly one card shows the sign's number; the other two show two different other quantities.
        var shown = g.Cards.Select(c => c.ShownQuantity).ToArray();
        Assert.Single(shown, q => q == g.Value);
        Assert.Equal(3, shown.Distinct().Count());
        Assert.All(shown, q => Assert.InRange(q, 1, 5));
        rig.Until(() => g.CurrentState is GameplayStateCardPick, 10f, "the pick");
        var right = g.Cards.Single(c => c.Value == g.Value);
        if (tapWrongFirst)
        {
            var wrong = g.Cards.First(c => c.Value != g.Value);
            rig.TapWorld(m.Camera!, wrong.buttonObject!.Position + Vec3.Up * 1.6f);
            Assert.True(wrong.Busy, "a wrong card pops open");
            rig.Seconds(0.3f);
            // The second tap lands 0.3 seconds later, while the wrong card is still open, and must
            // neither pick a card nor leave the pick state.
            rig.TapWorld(m.Camera!, wrong.buttonObject!.Position + Vec3.Up * 1.6f);
            Assert.IsType<GameplayStateCardPick>(g.CurrentState);
            rig.Until(() => !wrong.Busy, 2f, "the wrong card to close");
            // A closed wrong card returns to its half hidden height, not all the way down, so it
            // remains on show for another try.
            Assert.Equal(wrong.valueHalfHide, wrong.cardObject!.LocalPosition.Y, 3);
            Assert.IsType<GameplayStateCardPick>(g.CurrentState);
        }
        rig.TapWorld(m.Camera!, right.buttonObject!.Position + Vec3.Up * 1.6f);
        Assert.IsType<GameplayStateResults>(g.CurrentState);
        rig.Until(() => m.CurrentState is SubitizingStateGameplayResults, 8f, "the feeding");
        return round;
    }

    [Fact]
    public void AFirstPlayFollowsTheFirstRunFeedsTheCharacterAndEndsInTheCocoonWithThePlayCounted()
    {
        // With no stored plays the activity uses the fixed first run and shows no butterflies.
        using var rig = new CharacterActivityRig(SubitizingScene.SceneName, seed: 11, storedPlays: 0, playsKey: PlayerPrefKeys.SubitizingPlayTimes);
        var m = rig.Find<SubitizingManager>();
        rig.Until(() => m.CurrentState is SubitizingStateEntry, 2f, "the entry");
        Assert.Empty(m.Butterflies!.butterflies);
        float startWeight = BodyWeight(m);
        var rounds = new List<(SubitizingDescriptor.ItemType, int)>();
        for (int r = 0; r < 5; r++)
        {
            rounds.Add(PlayRound(rig, m, tapWrongFirst: r == 0));
            // The state object is kept so that the wait below can tell by reference when the
            // manager has moved on.
            var feeding = (SubitizingStateGameplayResults)m.CurrentState!;
            if (r == 0)
            {
                // The character eats the round's pieces; the wait ends when the last one is gone.
                rig.Until(() => m.placement!.HasFood(), 5f, "the food to land");
                rig.Until(() => !m.placement!.HasFood(), 60f, "the character to eat");
            }
            else
            {
                // The next arrow skips the meal.
                var nav = ((UIOverlay)ServiceContainer.GetService<IUIOverlay>()!).Navigation!;
                // The arrow can be pressed only once the overlay has an action for it, so the test
                // waits for that before pressing.
                rig.Until(() => nav.NextAction is not null, 8f, "the next arrow");
                nav.NextPressed();
                Assert.True(feeding.SkipRequested);
            }
            rig.Until(() => m.CurrentState != feeding, 8f, "the transition midpoint");
            Assert.Equal(r + 1, m.CurrentLevel);
            // Each round adds 0.3 to the weight whether the meal was eaten or skipped: 0.3 after
            // the first, 1.2 after the fourth. The last round is left out because it leads into
            // the transition to the cocoon.
            if (r < 4) Assert.Equal(startWeight + 0.3f * (r + 1), BodyWeight(m), 3);
        }
        Assert.Equal(m.Descriptor.firstRun.Select(a => (a.type, a.amount)), rounds);
        Assert.IsType<SubitizingStateWumbletTransition>(m.CurrentState);
        Assert.NotNull(m.metamorphosis);
        Assert.IsType<MetamorphosisCocoon>(m.metamorphosis!.CurrentState);
        Assert.Equal(SubitizingStateWumbletTransition.MetamorphosisPosition, m.metamorphosis.Transform.Position);
        // The counter starts from the stored 0, so reaching the cocoon must have added exactly one
        // play.
        Assert.Equal(1, StoredSettings.GetInt(PlayerPrefKeys.SubitizingPlayTimes, 0));
        Assert.Contains("activity_start:activity_name=subtizing", rig.Analytics.Events);
        Assert.Contains("activity_complete:activity_name=subtizing", rig.Analytics.Events);
        Assert.True(rig.App.Logs.Contains("NEW LEVEL!"));
    }
}
