/*
 * Starts one fetch of the template list when the singleton initializes and exposes its state. The
 * address and path are filled from that start call, while the on-disk flag and ETag are read live
 * from the fetch object.
 */
using Tallowick.Core;
using Wumblet.App.Startup;

namespace Tallowick.Configuration.Remote
{
    /// <summary>Keeps a device copy of the creative-play template list published on the content host.</summary>
    public sealed class TemplateRemoteConfig : Singleton<TemplateRemoteConfig>
    {
        public const string FileName = "templateConfig.xml";
        public const string ETagKey = "Tallowick.TemplateRemoteConfigETag";
        public const string AddressFormat = "{0}{1}.{2}.remoteconfig/{3}";

        private RemoteFileFetch? fetch;
        /// <summary>
        /// False until OnInitialize has assigned the fetch.
        /// </summary>
        public bool isOnDisk => fetch?.IsOnDisk ?? false;
        public string? templateETag => fetch?.ETag;
        public string templateConfigUrl { get; private set; } = "";
        public string templateConfigPath { get; private set; } = "";

        protected override void OnInitialize()
        {
            base.OnInitialize();
            // Kept across scenes before the fetch starts, since this object is passed to it as the
            // owner.
            KeepAcrossScenes(GameObject);
            fetch = ConfigCopy.Start(this, AddressFormat, FileName, ETagKey, versioned: false, "Template Config URL::", out var url, out var path);
            templateConfigUrl = url;
            templateConfigPath = path;
        }
    }
}
