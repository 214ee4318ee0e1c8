/*
 * Builds the addresses and folders that content delivery works with. ConfigureFromSettings must
 * run first: it stores the deployment target and the hosts in the current app's Hosts, and the URL
 * methods read them again on each call. Server URLs start from AppFolder, then add the version,
 * content folder and platform where the kind of file needs them. The two switches, for encryption
 * and for loading from streaming assets, change which folder or kind of address comes out.
 */
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Content;
using Wumblet.App.Core;

namespace AssetBundles
{
    /// <summary>Settings and paths of content delivery: host addresses, URL forms and the folders on the device.</summary>
    public static class Utility
    {
        public const string AssetBundlesOutputPath = "AssetBundles";
        public const string AssetBundlesEncryptOutputPath = "AssetBundlesEncrypt";
        public const string StreamingAssetRawOutputPath = "Videos";
        public const string AssetBundlesVersionFileName = "assetBundleVersion.dat";
        /// <summary>
        /// Written without a dot, so code that builds a file name from it has to add one.
        /// </summary>
        public const string AssetBundleExtension = "tpa";
        public const string AssetBundleLocalDownloadCache = "assetbundlefolder";
        public const string VideoLocalDownloadCache = "video";
        public const string AssetBundleDatabaseName = "AssetBundleDataBase";
        public const string AssetBundleDatabaseExtension = "dbo";
        public const int DOWNLOAD_NUM_FILE_AT_TIME = 10;
        /// <summary>Folder of the addressable catalogue beside the bundles.</summary>
        public const string AddressablesOutputPath = "Addressables";

        /// <summary>Base URL of the content host, ending in "/".</summary>
        public static string hostURL
        {
            // A null or empty stored host falls back to the local content folder, looked up again
            // on each read, so the getter does not return an empty string.
            get => Hosts.ContentHost is { Length: > 0 } host ? host : ContentSettings.DefaultHostUrl();
            set => Hosts.ContentHost = value;
        }
        /// <summary>Base of the video files; empty = formed from <see cref="hostURL"/>.</summary>
        public static string videoHostURL { get => Hosts.VideoHost; set => Hosts.VideoHost = value; }
        /// <summary>Base of the minimum-version file; empty = formed from <see cref="hostURL"/>.</summary>
        public static string killSwitchHostURL { get => Hosts.KillSwitchHost; set => Hosts.KillSwitchHost = value; }
        /// <summary>
        /// Becomes part of the app's folder name on the host, so changing it moves the URLs built
        /// afterwards.
        /// </summary>
        public static string DeploymentTarget { get => Hosts.DeploymentTarget; set => Hosts.DeploymentTarget = value; }

        /// <summary>The deployment target and hosts of this runtime's app.</summary>
        private static AppHosts Hosts => AppRuntimeContext.Current.Hosts;
        public const string KillSwitchFileName = "minversion.xml";
        /// <summary>
        /// Selects the bundle folder name, through BundleFolder, in server URLs and in the embedded
        /// database path.
        /// </summary>
        public static bool AssetBundlesIsEncrypt { get => AssetBundlesIsEncryptSlot.Value; set => AssetBundlesIsEncryptSlot.Value = value; }
        private static readonly AppSlot<bool> AssetBundlesIsEncryptSlot = new(default(bool)!);
        /// <summary>
        /// When set, bundles come from the app's own streaming assets: GetAssetBundleServerURL
        /// gives a file address and the download queue takes its local copy route.
        /// </summary>
        public static bool IsStreamingAssetsFolderLoad { get => IsStreamingAssetsFolderLoadSlot.Value; set => IsStreamingAssetsFolderLoadSlot.Value = value; }
        private static readonly AppSlot<bool> IsStreamingAssetsFolderLoadSlot = new(default(bool)!);

        /// <summary>The content password (a setting; only used when encryption is on).</summary>
        public static string AssetBundlesEncryptDecryptPassword => Wumblet.App.Core.ContentPassword.Value;

        /// <summary>
        /// Expects the host to end in "/", as ResolveHost leaves it. Identifier "my.app" and target
        /// "staging" give host + "my.app.staging/".
        /// </summary>
        private static string AppFolder(string host) => host + Application.Identifier + "." + DeploymentTarget + "/";

        public static string GetAssetBundleServerURL(bool videos)
        {
            var platform = GetPlatformName();
            // Uri turns the absolute folder path into an escaped file address. This form has no
            // identifier, target or version, and videos lie directly under the platform folder.
            if (IsStreamingAssetsFolderLoad)
                return new Uri(Application.StreamingAssetsPath).AbsoluteUri + (videos ? "/" : "/" + BundleFolder() + "/") + platform + "/";
            // Hosted videos are shared between platforms, so their address ends at the video
            // folder without a platform name.
            if (videos) return AppFolder(string.IsNullOrEmpty(videoHostURL) ? hostURL : videoHostURL) + Application.Version + "/" + StreamingAssetRawOutputPath + "/";
            return AppFolder(hostURL) + Application.Version + "/" + BundleFolder() + "/" + platform + "/";
        }

        /// <summary>
        /// Has no app version in it, so different versions of an app with the same target read the
        /// same file.
        /// </summary>
        public static string GetKillSwitchServerURL() => AppFolder(string.IsNullOrEmpty(killSwitchHostURL) ? hostURL : killSwitchHostURL) + KillSwitchFileName;

        /// <summary>The addressable catalogue: beside the bundles, in "Addressables/" + platform.</summary>
        public static string GetAddressablesServerURL() => AppFolder(hostURL) + Application.Version + "/" + AddressablesOutputPath + "/" + GetPlatformName() + "/";

        /// <summary>
        /// A plain file path, not a URL like the server methods return.
        /// </summary>
        public static string GetEmbeddedAssetBundleTargetDBPath() =>
            Application.StreamingAssetsPath + "/" + BundleFolder() + "/" + GetPlatformName() + "/" + AssetBundlesVersionFileName;

        public static string GetLocalFolderPathSaveAssetBundle => AppRuntimeContext.Current.Storage.PersistentPath(AssetBundleLocalDownloadCache);
        public static string GetLocalFolderPathSaveVideo => AppRuntimeContext.Current.Storage.PersistentPath(VideoLocalDownloadCache);

        public static string GetPlatformName() => GetPlatformForAssetBundles(Application.Platform);

        /// <summary>"iOS", "Android", and "Linux" on the desktop (never an empty path segment).</summary>
        public static string GetPlatformForAssetBundles(RuntimePlatform platform) => platform switch
        {
            RuntimePlatform.IOS => "iOS",
            RuntimePlatform.Android => "Android",
            _ => "Linux",
        };

        private static string BundleFolder() => AssetBundlesIsEncrypt ? AssetBundlesEncryptOutputPath : AssetBundlesOutputPath;

        public static string GetDefaultAssetBundleExtenssion() => AssetBundleExtension;
        /// <summary>
        /// A relative path that uses the unencrypted folder name whatever the encryption switch
        /// says.
        /// </summary>
        public static string GetDefaultExportAssetBundlePath() => Path.Combine(AssetBundlesOutputPath, GetPlatformName());

        /// <summary>
        /// Reads the deployment target and the hosts from the configuration (the start-up sequence calls this before
        /// anything is downloaded).
        /// </summary>
        public static void ConfigureFromSettings()
        {
            // The service is optional: without it config is null and the target comes from the
            // settings.
            var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
            // The switch binds tighter than ??, so an empty value becomes "staging" only when it
            // comes from the setting; a target from the service is used as it is.
            DeploymentTarget = config?.DeploymentTarget ?? ContentSettings.Get("App.Deployment", "") switch { "" => "staging", var d => d };
            // The match is exact, and any other name reads the production settings. A target of
            // "qa" uses the ".Production" hosts but still gets its own ".qa/" folder.
            var staging = DeploymentTarget == "staging";
            if (staging) Log.Warning("VelkGameLoader::This build is pointing to staging");
            else Log.Warning("VelkGameLoader::This build is pointing to production");
            var suffix = staging ? ".Staging" : ".Production";
            // Without a setting the host is "local", which ResolveHost turns into the address of
            // the local content folder.
            hostURL = ContentSettings.ResolveHost(ContentSettings.Get(ContentSettings.HostKey + suffix, ContentSettings.LocalHostValue));
            var video = ContentSettings.Get(ContentSettings.VideoHostKey + suffix, "");
            // Left empty rather than resolved, because ResolveHost would turn an empty value into
            // the local folder, while an empty video host makes the URL methods use hostURL. The
            // minimum-version host follows the same rule.
            videoHostURL = video.Length == 0 ? "" : ContentSettings.ResolveHost(video);
            var kill = ContentSettings.Get(ContentSettings.MinVersionHostKey + suffix, "");
            killSwitchHostURL = kill.Length == 0 ? "" : ContentSettings.ResolveHost(kill);
        }
    }
}
