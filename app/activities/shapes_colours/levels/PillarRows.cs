using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>The steps both pillars kinds share: withdrawing a filled place, the domino end, the completion count.</summary>
    internal static class PillarRows
    {
        public static void Withdraw(LevelParameters level, Hole hole)
        {
            foreach (var s in level.shapes) s.availableHoles.Remove(hole);
        }

        /// <summary>With the title character there and every place filled: the row falls like dominoes.</summary>
        public static void EndWhenComplete(LevelParameters level)
        {
            var w = WumbletController.In(level.App);
            if (level.endTaken || w is null || !w.GameObject.ActiveInHierarchy || level.holes.Count == 0 || level.holes.Any(h => h.content.Count == 0)) return;
            level.endTaken = true;
            Log.Info("Level Done!");
            level.OnInteractionCompleted();
            GameController.In(level.App)?.DominoLevelEnd(level.shapes.ToList());
        }

        public static void CountCompletion(LevelParameters level)
        {
            if (level.completedLevelPerfectly) SceneLoader.numPerfectLevelCompletions++;
            else SceneLoader.numPerfectLevelCompletions = 0;
        }
    }
}
