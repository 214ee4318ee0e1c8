using Velk.RUR123;

namespace Velk.Music.Menu
{
    /// <summary>A level button of the music menu: the level's name and the version folder of its level object.</summary>
    public sealed class MusicLevelButton : MenuEntity
    {
        public enum Version { v1 = 0, v2 = 1, v3 = 2 }

        public string levelName = "";
        public Version version = Version.v1;

        public string LevelName => levelName;
        public Version LevelVersion => version;
    }
}
