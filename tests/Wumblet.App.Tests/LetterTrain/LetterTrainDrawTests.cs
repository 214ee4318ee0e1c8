using System.Numerics;
using Velk.LetterTrain;
using Wumblet.App.Activities.LetterTrain;
using Wumblet.Engine;

namespace Wumblet.App.Tests.LetterTrain;

public class LetterTrainDrawTests
{
    /// <summary>Distractor draws never repeat, never take an excluded letter, and stop short when the alphabet runs out.</summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(5, 26, 0)]
    [InlineData(30, 4, 22)]
    [InlineData(22, 4, 22)]
    public void Distractors_are_drawn_from_the_letters_left(int amount, int excluded, int expected)
    {
        using var rig = new TrainRig();
        var exclude = Enumerable.Range(0, excluded).ToList();
        var list = rig.Game.GenerateDistractorIndexes(amount, exclude);
        Assert.Equal(expected, list.Count);
        Assert.Equal(list.Count, list.Distinct().Count());
        Assert.DoesNotContain(list, exclude.Contains);
        Assert.Equal(amount > 26 - excluded, rig.App.Logs.Contains("distractors asked for"));
    }

    /// <summary>
    /// With a list that every text contains, every arrangement is rude: the rounds are skipped a bounded number of
    /// times (each giving its letters back), then one is built as drawn, with the errors logged; nothing hangs.
    /// </summary>
    [Fact]
    public void An_all_rude_list_ends_after_bounded_skips_and_gives_the_letters_back()
    {
        using var rig = new TrainRig();
        var game = rig.Game;
        BadWordsFilter.Load(string.Join("\n", Enumerable.Range(0, 26).Select(i => ((char)('a' + i)).ToString())));
        game.isBadWordUnitTesting = true;
        int before = game.currentCharIndex, round = game.roundNo;
        rig.App.Logs.Clear();
        game.BlocksCleared();
        Assert.Equal(GameController.MaxConsecutiveSkips, rig.App.Logs.Count("Cannot avoid bad word, skipping round!!!"));
        Assert.True(rig.App.Logs.Contains("rounds skipped in a row"));
        Assert.True(rig.App.Logs.Contains("every distractor draw spells a rude word"));
        // Only the round finally built has used letters.
        int slots = game.slotsProgression[Math.Min(round + GameController.MaxConsecutiveSkips, game.slotsProgression.Length - 1)];
        Assert.Equal(before + slots, game.currentCharIndex);
        Assert.Equal(round + GameController.MaxConsecutiveSkips, game.roundNo);
    }

    /// <summary>A round that cannot be arranged is skipped and the next round takes its letters.</summary>
    [Fact]
    public void A_skipped_round_gives_its_letters_to_the_next()
    {
        using var rig = new TrainRig();
        var game = rig.Game;
        game.isBadWordUnitTesting = true;
        int before = game.currentCharIndex;
        char next = (char)('a' + game.charIndexSequence[before % game.charIndexSequence.Count]);
        // Only the next letter on its own is rude: every arrangement that holds it is refused, so rounds are skipped
        // until the last chance builds it.
        BadWordsFilter.Load(next.ToString());
        game.BlocksCleared();
        Assert.True(rig.App.Logs.Contains("Cannot avoid bad word, skipping round!!!"));
        Assert.Equal(before + game.slotsProgression[Math.Min(game.roundNo, game.slotsProgression.Length - 1)], game.currentCharIndex);
    }

    /// <summary>The progressions are held to the nine colours, the truck's holders and the train's wagons.</summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 0, 1, 3 }, new[] { 1, 2, 3 }, new[] { 0, 1, 3 }, false)]
    [InlineData(new[] { 5 }, new[] { 0 }, new[] { 3 }, new[] { 0 }, true)]
    [InlineData(new[] { 3 }, new[] { 6 }, new[] { 3 }, new[] { 3 }, true)]
    [InlineData(new[] { 2, 2 }, new[] { 9 }, new[] { 2, 2 }, new[] { 4, 4 }, true)]
    [InlineData(new[] { 0 }, new[] { -1 }, new[] { 1 }, new[] { 0 }, true)]
    public void Progressions_fit_the_colours_and_capacities(int[] slots, int[] distractors, int[] fixedSlots, int[] fixedDistractors, bool logged)
    {
        using var rig = new TrainRig();
        var game = rig.Game;
        rig.App.Logs.Clear();
        game.slotsProgression = slots;
        game.distractorsProgression = distractors;
        game.CheckProgressions();
        Assert.Equal(fixedSlots, game.slotsProgression);
        Assert.Equal(fixedDistractors, game.distractorsProgression);
        Assert.Equal(logged, rig.App.Logs.Contains("fit the nine colours"));
        for (int i = 0; i < game.slotsProgression.Length; i++)
        {
            Assert.True(2 * game.slotsProgression[i] + game.distractorsProgression[i] <= GameController.ColourCount);
            Assert.True(game.slotsProgression[i] + game.distractorsProgression[i] <= rig.Truck.blockParents.Length);
            Assert.True(game.slotsProgression[i] <= rig.Train.Wagons.Length);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_the_first_round_with_distractors_is_marked(int round, bool first)
    {
        using var rig = new TrainRig();
        rig.Game.distractorsProgression = new[] { 0, 2, 2 };
        Assert.Equal(first, rig.Game.IsRoundFirstWithDistractor(round));
    }

    /// <summary>
    /// The train's list is the names' list cut to what a row of blocks can spell, and the filter finds every word of
    /// it in any case and inside a longer row, but not split.
    /// </summary>
    [Fact]
    public void The_train_words_are_the_spellable_names_words_and_each_is_refused()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "resources", "Data");
        var names = File.ReadAllText(Path.Combine(root, "MyName", "NameWords.txt"));
        var train = File.ReadAllText(Path.Combine(root, "LetterTrain", "TrainWords.txt"));
        Assert.Equal(BadWordsFilter.RelevantWords(names), BadWordsFilter.ParseList(train));
        using var rig = new TrainRig();
        Assert.Equal(BadWordsFilter.ParseList(train), BadWordsFilter.rudeWords);
        foreach (var word in BadWordsFilter.rudeWords)
        {
            Assert.True(word.Length <= BadWordsFilter.MaxWordLength && word.Distinct().Count() == word.Length, word);
            Assert.True(rig.Game.IsWordRude(word.ToUpperInvariant()));
            Assert.True(rig.Game.IsWordRude(("Q" + word + "z").ToList()));
            Assert.False(BadWordsFilter.StringContainsBadWord(word[..1] + " " + word[1..]));
        }
        Assert.False(rig.Game.IsWordRude("AETOIN"));
        // A final line break or an empty line is no entry that every text would contain.
        Assert.Equal(new[] { "abc", "de" }, BadWordsFilter.ParseList("abc\r\n\n DE \r"));
        Assert.True(BadWordsFilter.ShouldWordBeConsidered("turd", null));
        Assert.False(BadWordsFilter.ShouldWordBeConsidered("turds", "turd"));
        Assert.False(BadWordsFilter.ShouldWordBeConsidered("boob", null));
        Assert.False(BadWordsFilter.ShouldWordBeConsidered("abcdefg", null));
        Assert.False(BadWordsFilter.ShouldWordBeConsidered("ab1", null));
    }
}
