namespace Wumblet.App.Activities.Music
{
    /// <summary>How the music menu and the activity loader write and read the level key of the "QuorvelMusic" payload.</summary>
    public static class MusicLevelKeys
    {
        public static string KeyFor(string levelName, Velk.Music.Menu.MusicLevelButton.Version version) =>
            "Music/" + version + "/Levels/" + levelName + ".prefab";

        /// <summary>The level's name inside its key ("Music/v1/Levels/Drums.prefab" gives "Drums").</summary>
        public static string NameOf(string key)
        {
            var file = key[(key.LastIndexOf('/') + 1)..];
            return file.EndsWith(".prefab", StringComparison.Ordinal) ? file[..^".prefab".Length] : file;
        }
    }
}
