using Tallowick.Core;
using Velk.Coding.Activity.Theme;
using Velk.Coding.Menu;
using Velk.Coding.Playtime;
using Wumblet.App.Activities.Coding;
using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>
    /// One coding level as a data asset ("ScriptableObjects/" + name + ".asset" in the coding content): its challenges,
    /// prize odds and strategy, free-play toys, look and the level that follows. Its name keys the stored marks.
    /// </summary>
    public sealed class LevelDescriptor : DataAsset
    {
        public const string PREFIX = "SNAPFEN_NEXT_LEVEL_FIRST_TIME_";

        public enum PrizeStrategy
        {
            DefaultPrizeStrategy = 0,
            TrapdoorPrizeStrategy = 1,
        }

        /// <summary>Bounds of a downloaded level: its challenges, prize odds and toy sets.</summary>
        public const int MaxChallenges = 16, MaxPrizeOdds = 8, MaxPrizes = 8;

        [MaxCount(MaxPrizes)]
        public PlaytimePrize[] Prizes = Array.Empty<PlaytimePrize>();
        [MaxCount(MaxPrizeOdds)]
        public PrizeOdds[] PrizeOdds = Array.Empty<PrizeOdds>();
        [MaxCount(MaxChallenges)]
        public ChallengeSetting[] Challenges = Array.Empty<ChallengeSetting>();
        public SnapfenTheme? ThemeOverride;
        public PrizeStrategy prizeStrategy;
        public LevelPrizeStrategy? levelPrizeStrategy;
        public int useTrapdoorUntilLevel;
        public LevelDescriptor? nextLevel;

        public bool IsThereNextLevel => GetIsThereNextLevel();

        public bool GetIsThereNextLevel() => StoredSettings.GetInt(PREFIX + Name, 0) != 1 && nextLevel is not null;

        public LevelDescriptor? GetNextLevel(bool triggerFirstTimeSave)
        {
            if (triggerFirstTimeSave)
            {
                StoredSettings.SetInt(PREFIX + Name, 1);
                StoredSettings.Save();
            }
            return nextLevel;
        }

        /// <summary>The prize template of challenge <paramref name="level"/>; the out value says to hide the destination's own look.</summary>
        public Template? GetPrizePrefab(int level, out bool replaceOriginalMesh)
        {
            levelPrizeStrategy ??= SetPrizeStrategy();
            replaceOriginalMesh = false;
            return levelPrizeStrategy.GetPrizePrefab(PrizeOdds, level, out replaceOriginalMesh);
        }

        public LevelPrizeStrategy SetPrizeStrategy() => prizeStrategy == PrizeStrategy.TrapdoorPrizeStrategy
            ? new TrapdoorPrizeStrategy(FindTrapdoorPrize(), useTrapdoorUntilLevel)
            : new DefaultPrizeStrategy();

        public int FindTrapdoorPrize()
        {
            for (int i = 0; i < PrizeOdds.Length; i++)
                if (PrizeOdds[i].Prize == PrizeKind.Trapdoor) return i;
            Log.Warning("Trapdoor Prize Strategy is being used but no trapdoor prefab found in PrizeOdds. Check that a valid TrapdoorPrize object has been assigned.");
            return -1;
        }

        /// <summary>A random toy set of the free-play scene; the duck when the level names none.</summary>
        public PlaytimePrize GetPlaytimePrize() => Prizes.Length == 0 ? PlaytimePrize.Duck : Prizes.Pick();

        /// <summary>
        /// What makes the level unplayable, or none: no challenge, a challenge without a board, or a board that cannot be
        /// finished (no start, no destination, a trapdoor end without its pair, a button that unlocks nothing).
        /// </summary>
        public string? Problem()
        {
            if (ContentLimits.Problem(this) is { } limit) return limit;
            if (Challenges.Length == 0) return "it has no challenge";
            for (int i = 0; i < Challenges.Length; i++)
            {
                if (Challenges[i]?.Board is not { } board) return "challenge " + i + " has no board";
                if (board.Problem() is { } p) return "challenge " + i + ": " + p;
            }
            return null;
        }
    }
}
