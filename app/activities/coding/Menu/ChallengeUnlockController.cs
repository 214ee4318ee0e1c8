using Wumblet.Engine;

namespace Velk.Coding.Menu
{
    /// <summary>The stored marks of finished coding levels ("SNAPFEN_LEVEL_" + level name = 1).</summary>
    public static class ChallengeUnlockController
    {
        public const string PREFIX = "SNAPFEN_LEVEL_";

        public static void SetLevelComplete(string name)
        {
            StoredSettings.SetInt(PREFIX + name, 1);
            StoredSettings.Save();
        }

        public static bool GetLevelComplete(string name) => StoredSettings.GetInt(PREFIX + name, 0) == 1;
    }
}
