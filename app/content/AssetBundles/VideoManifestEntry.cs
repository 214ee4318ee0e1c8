using System.Globalization;

namespace AssetBundles
{
    public sealed class VideoManifestEntry
    {
        public string Key { get; set; } = "";
        /// <summary>"embedded": shipped in the app's built-in files; anything else: downloaded.</summary>
        public string Type { get; set; } = "";
        /// <summary>File suffix without the dot.</summary>
        public string Extension { get; set; } = "";
        public int Version { get; set; }

        public bool IsEmbedded => Type == "embedded";

        /// <summary>The downloaded file: persistent data folder + "/video/" + Key + "." + Extension.</summary>
        public string GetPath() => Utility.GetLocalFolderPathSaveVideo + "/" + Key + "." + Extension;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Key:[{0}]  Type:[{1}]  Ext:[{2}]  Version:[{3}]", Key, Type, Extension, Version);
    }
}
