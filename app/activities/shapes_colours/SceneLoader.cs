using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>Level changes of the shapes-and-colours activity.</summary>
    public static class SceneLoader
    {
        /// <summary>Asks the active activity to load the next unlocked level (or the same one).</summary>
        public static void LoadNextUnlockedLevel()
        {
            Log.Info("SceneLoader::LoadNextUnlockedLevel");
            if (GameController.Instance is { } gc) gc.RaiseLevelChange();
        }
    }
}
