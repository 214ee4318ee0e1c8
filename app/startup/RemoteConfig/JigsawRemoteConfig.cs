/*
 * Starts one download of the jigsaw list when the singleton is initialised, and exposes the
 * fetch's progress through its properties.
 */
using Tallowick.Core;
using Wumblet.App.Startup;

namespace Tallowick.Configuration.Remote
{
    /// <summary>Keeps a device copy of the jigsaw list published on the content host (one folder per app version).</summary>
    public sealed class JigsawRemoteConfig : Singleton<JigsawRemoteConfig>
    {
        public const string FileName = "jigsawConfig.xml";
        public const string ETagKey = "Tallowick.JigsawRemoteConfigETag";
        /// <summary>
        /// Filled with host, bundle identifier, deployment target, version and file name. It needs
        /// versioned: true; without the version there would be no argument for {4} and formatting
        /// would throw.
        /// </summary>
        public const string AddressFormat = "{0}{1}.{2}.remoteconfig/{3}/{4}";

        private RemoteFileFetch? fetch;
        public bool isOnDisk => fetch?.IsOnDisk ?? false;
        public string? jigsawETag => fetch?.ETag;
        public string jigsawConfigUrl { get; private set; } = "";
        public string jigsawConfigPath { get; private set; } = "";

        protected override void OnInitialize()
        {
            base.OnInitialize();
            KeepAcrossScenes(GameObject);
            // Null when no address could be built; isOnDisk then stays false, jigsawETag null and
            // both strings empty.
            fetch = ConfigCopy.Start(this, AddressFormat, FileName, ETagKey, versioned: true, "Jigsaw Config URL::", out var url, out var path);
            jigsawConfigUrl = url;
            jigsawConfigPath = path;
        }
    }
}
