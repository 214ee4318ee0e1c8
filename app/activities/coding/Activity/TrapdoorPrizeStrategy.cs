/*
 * Picks a prize prefab by challenge number: the trapdoor entry below the transition level, and
 * from then on a random entry that RandomIndex keeps different from the trapdoor.
 */
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>The trapdoor prize for the first challenges of a level, then any other prize, drawn uniformly.</summary>
    public sealed class TrapdoorPrizeStrategy : LevelPrizeStrategy
    {
        public readonly int trapdoorIndex;
        public readonly int trapdoorTransitionLevel;

        public TrapdoorPrizeStrategy(int trapdoorIndex, int trapdoorTransitionLevel)
        {
            this.trapdoorIndex = trapdoorIndex;
            this.trapdoorTransitionLevel = trapdoorTransitionLevel;
        }

        public override Template? GetPrizePrefab(PrizeOdds[] prizeOdds, int currentLevel, out bool replaceOriginalPrefab)
        {
            // With a transition level of 3, levels 0, 1 and 2 give the trapdoor. An index of -1
            // means there is none, and the random draw below then excludes nothing.
            if (currentLevel < trapdoorTransitionLevel && trapdoorIndex != -1)
            {
                replaceOriginalPrefab = true;
                return prizeOdds[trapdoorIndex].PrizePrefab;
            }
            replaceOriginalPrefab = false;
            if (prizeOdds.Length == 0) return null;
            // A single entry is returned even if it is the trapdoor, since RandomIndex could never
            // leave its loop with no other index to draw.
            if (prizeOdds.Length < 2) return prizeOdds[0].PrizePrefab;
            return prizeOdds[RandomIndex(prizeOdds.Length, trapdoorIndex)].PrizePrefab;
        }

        /// <summary>A uniform index below <paramref name="arrayLength"/> other than <paramref name="exception"/>.</summary>
        public static int RandomIndex(int arrayLength, int exception)
        {
            // Redrawing keeps the odds even: length 4 without 1 gives 0, 2 or 3, each one time in
            // three.
            int i;
            do i = Rng.Range(0, arrayLength);
            while (i == exception);
            return i;
        }
    }
}
