using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>How a level picks the prize template of a challenge.</summary>
    public abstract class LevelPrizeStrategy
    {
        /// <param name="currentLevel">The challenge index.</param>
        /// <param name="replaceOriginalPrefab">True when the destination tile's own look is to be hidden.</param>
        public abstract Template? GetPrizePrefab(PrizeOdds[] prizeOdds, int currentLevel, out bool replaceOriginalPrefab);
    }
}
