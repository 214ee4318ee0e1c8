using Tallowick.Core;
using Velk.LetterTrain;
using Wumblet.Engine;

namespace Wumblet.App.Tests.LetterTrain;

public class LetterTrainSessionTests
{
    /// <summary>
    /// Plays whole sessions with scripted drags: in every round a wrong letter and a wrong case are refused and fly
    /// back, every slot is then filled, the train leaves and the next one comes; after the last round the wumblet
    /// rides in and the session count is stored. The first visit walks a e t a o i … with lower-case slots in its
    /// first round only; a later visit starts at round index 2 with the whole alphabet in a shuffled order.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_whole_session_is_played_round_by_round_and_counted(int sessionsBefore)
    {
        using var rig = new TrainRig(app => { if (sessionsBefore > 0) StoredSettings.SetInt(PlayerPrefKeys.LetterTrainSessionsCompleted, sessionsBefore); }, timeScale: 3f);
        var game = rig.Game;
        var asked = new List<List<char>>();
        int round = 0;
        while (!game.IsActivityFinished)
        {
            Assert.True(rig.WaitForDelivery(), "round " + round + " is delivered");
            var slots = game.CurrentSlotLetters;
            Assert.Equal(rig.Train.ActiveSnapPoints.Select(s => s.SnappingLetter).OrderBy(c => c), slots.OrderBy(c => c));
            if (sessionsBefore == 0)
                Assert.All(slots, c => Assert.Equal(round == 0, char.IsLower(c)));
            int index = Math.Min(round + (sessionsBefore == 0 ? 0 : 2), game.slotsProgression.Length - 1);
            Assert.Equal(game.slotsProgression[index], slots.Count);
            Assert.Equal(game.slotsProgression[index] + game.distractorsProgression[index], game.blocks.Count);
            if (game.IsRoundFirstWithDistractor(index)) Assert.Contains(game.blocks[0].Letter, slots);
            // Neither the row of blocks nor the wagons read from the front spell a listed word.
            Assert.False(BadWordsFilter.StringContainsBadWord(new string(game.blocks.Select(b => b.Letter).ToArray())));
            Assert.False(BadWordsFilter.StringContainsBadWord(new string(Enumerable.Reverse(slots).ToArray())));
            // The wagons show the same letters in the other case.
            Assert.Equal(slots.Select(c => char.IsLower(c) ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c)).OrderBy(c => c),
                rig.Train.LoadedBlocks.Select(b => b.Letter).OrderBy(c => c));

            var open = rig.Train.ActiveSnapPoints.ToList();
            var wrong = game.activeBlocks.FirstOrDefault(b => !slots.Contains(b.Letter));
            if (wrong is not null)
            {
                rig.Drag(wrong, open[0].Transform.Position);
                rig.Host.StepSeconds(1.5f);
                Assert.Contains(open[0], rig.Train.ActiveSnapPoints);
                Assert.Equal(wrong.DropPos, wrong.Transform.Position);
            }
            // The same letter in the other case does not fit either.
            var right = game.activeBlocks.First(b => b.Letter == open[0].SnappingLetter);
            char letter = right.Letter;
            right.Letter = char.IsLower(letter) ? char.ToUpperInvariant(letter) : char.ToLowerInvariant(letter);
            rig.Drag(right, open[0].Transform.Position);
            rig.Host.StepSeconds(1.5f);
            Assert.Contains(open[0], rig.Train.ActiveSnapPoints);
            Assert.Equal(right.DropPos, right.Transform.Position);
            right.Letter = letter;

            foreach (var slot in open)
            {
                var block = game.activeBlocks.First(b => b.Letter == slot.SnappingLetter);
                rig.Drag(block, slot.Transform.Position);
                Assert.DoesNotContain(slot, rig.Train.ActiveSnapPoints);
                Assert.Same(slot.Transform, block.Transform.Parent);
                Assert.False(block.InputActive);
            }
            asked.Add(slots.Select(char.ToLowerInvariant).ToList());
            rig.Host.StepUntil(() => game.IsRoundFinished, 200);
            round++;
            Assert.True(round < 40, "the session ends");
            if (!game.IsActivityFinished) rig.Host.StepUntil(() => !game.IsRoundFinished || game.IsActivityFinished, 4000);
        }
        Assert.Equal(sessionsBefore + 1, StoredSettings.GetInt(PlayerPrefKeys.LetterTrainSessionsCompleted, 0));
        // Each round asks for the next letters of the session's sequence (wrapping at its end), in any order.
        var sequence = game.charIndexSequence.Select(i => (char)('a' + i)).ToList();
        if (sessionsBefore == 0) Assert.Equal("aetaoinshrdlcmuwfgypbvkjxqz", new string(sequence.ToArray()));
        else Assert.Equal(26, sequence.Distinct().Count());
        int used = 0;
        foreach (var r in asked)
        {
            var chunk = Enumerable.Range(used, r.Count).Select(i => sequence[i % sequence.Count]);
            Assert.Equal(chunk.OrderBy(c => c), r.OrderBy(c => c));
            used += r.Count;
        }
        Assert.True(used >= sequence.Count && used - asked[^1].Count < sequence.Count, "the session ends with the round that uses up the sequence");
        Assert.True(rig.Host.StepUntil(() => rig.Train.wumbletWagonGO!.ActiveSelf && rig.Train.Velocity == 0f, 3000), "the wumblet rides in");
        Assert.True(rig.App.Logs.Contains("ConfettiBurst()"));
        // Every block left the truck when its tipping clip reported it, none by the time limit.
        Assert.False(rig.App.Logs.Contains("the drop was not reported in time"));
        var events = File.ReadAllLines(Path.Combine(rig.App.PersistentDir, "analytics.jsonl")).Where(l => l.Contains("\"letter_train\"")).ToList();
        Assert.Equal(1, events.Count(l => l.Contains("\"activity_start\"")));
        Assert.Equal(1, events.Count(l => l.Contains("\"activity_complete\"")));
    }
}
