using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The activity's progression, held in memory for the run (in the app context, nothing stored): the section, the
    /// level within it, the perfect completions the level asks for and those achieved in a row, and the event the
    /// active shell's level loader listens to.
    /// </summary>
    public sealed class SceneLoader : SingletonBehaviour<SceneLoader>
    {
        public delegate void LoadNextUnlockedLevelDelegate();

        private sealed class Progress
        {
            public int lastSectionIndex;
            public int lastLevelIndex = -1;
            public int numOfReplayLevel = 1;
            public int numPerfectLevelCompletions;
            public LoadNextUnlockedLevelDelegate? loadNextUnlockedLevelEvent;
        }

        private static Progress P => AppRuntimeContext.Current.GetOrAdd(() => new Progress());

        public static int lastSectionIndex { get => P.lastSectionIndex; set => P.lastSectionIndex = value; }
        public static int lastLevelIndex { get => P.lastLevelIndex; set => P.lastLevelIndex = value; }
        public static int numOfReplayLevel { get => P.numOfReplayLevel; set => P.numOfReplayLevel = value; }
        public static int numPerfectLevelCompletions { get => P.numPerfectLevelCompletions; set => P.numPerfectLevelCompletions = value; }

        public static event LoadNextUnlockedLevelDelegate? loadNextUnlockedLevelEvent
        {
            add => P.loadNextUnlockedLevelEvent += value;
            remove => P.loadNextUnlockedLevelEvent -= value;
        }

        /// <summary>Asks the active shell to load the next unlocked level (or the same one again).</summary>
        public static void LoadNextUnlockedLevel()
        {
            Log.Info("SceneLoader::LoadNextUnlockedLevel");
            P.loadNextUnlockedLevelEvent?.Invoke();
        }

        /// <summary>Opens a section at its first level.</summary>
        public void LoadFirstLevelInSection(int sectionIndex)
        {
            lastLevelIndex = 0;
            numPerfectLevelCompletions = 0;
            lastSectionIndex = sectionIndex;
            LoadNextUnlockedLevel();
        }

        /// <summary>The progression as at program start (the event keeps its listeners).</summary>
        public static void ResetProgression()
        {
            numPerfectLevelCompletions = 0;
            lastLevelIndex = 0;
            lastSectionIndex = 0;
        }
    }
}
