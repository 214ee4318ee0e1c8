using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>Draws a prize by the odds: a draw in [0, 100) is matched against the running totals of the chances.</summary>
    public sealed class DefaultPrizeStrategy : LevelPrizeStrategy
    {
        /// <summary>Values a draw can take: 0 to 99, so odds that add up to 100 hold exactly as stated.</summary>
        public const int DrawRange = 100;

        public override Template? GetPrizePrefab(PrizeOdds[] prizeOdds, int currentLevel, out bool replaceOriginalPrefab)
        {
            replaceOriginalPrefab = false;
            int index = Choose(prizeOdds, Rng.Range(0, DrawRange));
            return index < 0 ? null : prizeOdds[index].PrizePrefab;
        }

        /// <summary>
        /// The entry a draw picks: with running totals of the chances, the first entry whose total is above the draw, so
        /// an entry of p percent takes exactly p of the 100 draws; when no total is above it, the first entry. -1 with no entries.
        /// </summary>
        public static int Choose(PrizeOdds[] prizeOdds, int draw)
        {
            if (prizeOdds.Length == 0) return -1;
            int total = 0;
            for (int i = 0; i < prizeOdds.Length; i++)
            {
                total += prizeOdds[i].PercentChance;
                if (total > draw) return i;
            }
            return 0;
        }
    }
}
