using System.Globalization;
using System.Xml.Serialization;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace AssetBundles
{
    /// <summary>Settings and paths of content delivery: host addresses, URL forms and the folders on the device.</summary>
    public static class Utility
    {
        public const string AssetBundlesOutputPath = "AssetBundles";
        public const string AssetBundlesEncryptOutputPath = "AssetBundlesEncrypt";
        public const string StreamingAssetRawOutputPath = "Videos";
        public const string AssetBundlesVersionFileName = "assetBundleVersion.dat";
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
            get => Hosts.ContentHost is { Length: > 0 } host ? host : ContentSettings.DefaultHostUrl();
            set => Hosts.ContentHost = value;
        }
        /// <summary>Base of the video files; empty = formed from <see cref="hostURL"/>.</summary>
        public static string videoHostURL { get => Hosts.VideoHost; set => Hosts.VideoHost = value; }
        /// <summary>Base of the minimum-version file; empty = formed from <see cref="hostURL"/>.</summary>
        public static string killSwitchHostURL { get => Hosts.KillSwitchHost; set => Hosts.KillSwitchHost = value; }
        public static string DeploymentTarget { get => Hosts.DeploymentTarget; set => Hosts.DeploymentTarget = value; }

        /// <summary>The deployment target and hosts of this runtime's app.</summary>
        private static AppHosts Hosts => AppRuntimeContext.Current.Hosts;
        public const string KillSwitchFileName = "minversion.xml";
        public static bool AssetBundlesIsEncrypt { get => AssetBundlesIsEncryptSlot.Value; set => AssetBundlesIsEncryptSlot.Value = value; }
        private static readonly AppSlot<bool> AssetBundlesIsEncryptSlot = new(default(bool)!);
        public static bool IsStreamingAssetsFolderLoad { get => IsStreamingAssetsFolderLoadSlot.Value; set => IsStreamingAssetsFolderLoadSlot.Value = value; }
        private static readonly AppSlot<bool> IsStreamingAssetsFolderLoadSlot = new(default(bool)!);

        /// <summary>The content password (a setting; only used when encryption is on).</summary>
        public static string AssetBundlesEncryptDecryptPassword => Tallowick.Security.ContentPassword.Value;

        private static string AppFolder(string host) => host + Application.Identifier + "." + DeploymentTarget + "/";

        public static string GetAssetBundleServerURL(bool videos)
        {
            var platform = GetPlatformName();
            if (IsStreamingAssetsFolderLoad)
                return new Uri(Application.StreamingAssetsPath).AbsoluteUri + (videos ? "/" : "/" + BundleFolder() + "/") + platform + "/";
            if (videos) return AppFolder(string.IsNullOrEmpty(videoHostURL) ? hostURL : videoHostURL) + Application.Version + "/" + StreamingAssetRawOutputPath + "/";
            return AppFolder(hostURL) + Application.Version + "/" + BundleFolder() + "/" + platform + "/";
        }

        public static string GetKillSwitchServerURL() => AppFolder(string.IsNullOrEmpty(killSwitchHostURL) ? hostURL : killSwitchHostURL) + KillSwitchFileName;

        /// <summary>The addressable catalogue: beside the bundles, in "Addressables/" + platform.</summary>
        public static string GetAddressablesServerURL() => AppFolder(hostURL) + Application.Version + "/" + AddressablesOutputPath + "/" + GetPlatformName() + "/";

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
        public static string GetDefaultExportAssetBundlePath() => Path.Combine(AssetBundlesOutputPath, GetPlatformName());

        /// <summary>
        /// Reads the deployment target and the hosts from the configuration (the start-up sequence calls this before
        /// anything is downloaded).
        /// </summary>
        public static void ConfigureFromSettings()
        {
            var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
            DeploymentTarget = config?.DeploymentTarget ?? ContentSettings.Get("App.Deployment", "") switch { "" => "staging", var d => d };
            var staging = DeploymentTarget == "staging";
            if (staging) Log.Warning("VelkGameLoader::This build is pointing to staging");
            else Log.Warning("VelkGameLoader::This build is pointing to production");
            var suffix = staging ? ".Staging" : ".Production";
            hostURL = ContentSettings.ResolveHost(ContentSettings.Get(ContentSettings.HostKey + suffix, ContentSettings.LocalHostValue));
            var video = ContentSettings.Get(ContentSettings.VideoHostKey + suffix, "");
            videoHostURL = video.Length == 0 ? "" : ContentSettings.ResolveHost(video);
            var kill = ContentSettings.Get(ContentSettings.MinVersionHostKey + suffix, "");
            killSwitchHostURL = kill.Length == 0 ? "" : ContentSettings.ResolveHost(kill);
        }
    }

    /// <summary>The published minimum app version ("minversion.xml").</summary>
    [XmlRoot("MinVersion")]
    public sealed class MinVersion
    {
        [XmlAttribute("Major")] public int Major { get; set; }
        [XmlAttribute("Minor")] public int Minor { get; set; }
        [XmlAttribute("Patch")] public int Patch { get; set; }
        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", Major, Minor, Patch);

        /// <summary>True when <paramref name="appVersion"/> is below this minimum (parts compared as numbers).</summary>
        public bool IsAbove(string appVersion)
        {
            var parts = appVersion.Split('.');
            int Part(int i) => i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            int major = Part(0), minor = Part(1), patch = Part(2);
            return major < Major || (major == Major && (minor < Minor || (minor == Minor && patch < Patch)));
        }
    }

    /// <summary>Content settings of the app configuration, overridable with --config KEY=VALUE.</summary>
    public static class ContentSettings
    {
        public const string HostKey = "Content.Host";
        public const string VideoHostKey = "Content.VideoHost";
        public const string MinVersionHostKey = "Content.MinVersionHost";
        public const string LocalHostFolderKey = "Content.LocalHostFolder";
        public const string PasswordKey = "Content.Password";
        /// <summary>Host value meaning the local content-host folder built by the content pipeline.</summary>
        public const string LocalHostValue = "local";
        public const string DefaultLocalHostFolder = "out/content-host";

        /// <summary>
        /// The app configuration's value (the command-line override applied there, over the file), else
        /// <paramref name="fallback"/>.
        /// </summary>
        public static string Get(string key, string fallback) =>
            AppRuntimeContext.Current.Configuration.TryGetValue(key, out var v) && v is not null ? v : fallback;

        internal static string DefaultHostUrl()
        {
            try { return ResolveHost(LocalHostValue); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "file:///"; }
        }

        /// <summary>
        /// A host value as a base URL ending in "/": URLs stay as they are; "local" is the local content-host folder; any
        /// other text is a folder path (relative paths are looked up from the app folder upwards).
        /// </summary>
        public static string ResolveHost(string value)
        {
            value = value.Trim();
            if (value.Length == 0 || value == LocalHostValue) value = Get(LocalHostFolderKey, DefaultLocalHostFolder);
            if (value.Contains("://", StringComparison.Ordinal) && Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme is "http" or "https" or "file"))
                return value.EndsWith('/') ? value : value + "/";
            return new Uri(FindFolder(value)).AbsoluteUri.TrimEnd('/') + "/";
        }

        /// <summary>A folder path: absolute as given, relative from the first of the app folder's ancestors that has it.</summary>
        public static string FindFolder(string path)
        {
            if (Path.IsPathRooted(path)) return Path.GetFullPath(path);
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, path);
                if (Directory.Exists(candidate)) return Path.GetFullPath(candidate);
            }
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Wumblet.sln"))) return Path.GetFullPath(Path.Combine(dir.FullName, path));
            return Path.GetFullPath(path);
        }
    }
}

namespace Tallowick.Utils
{
    /// <summary>Questions only the platform answers: free disk space.</summary>
    public static class FileSystemUtils
    {
        /// <summary>
        /// Free bytes of the persistent data folder's disk: the device profile's free-disk value when it has one, else the
        /// real free space; the largest value when it cannot be asked.
        /// </summary>
        public static ulong GetFreeDiskSpaceBytes()
        {
            if (DeviceProfile.Current.FreeDiskMb is long mb) return mb <= 0 ? 0UL : (ulong)mb * 1024UL * 1024UL;
            try
            {
                var path = Path.GetFullPath(Application.PersistentDataPath).TrimEnd('/') + "/";
                DriveInfo? best = null;
                foreach (var d in DriveInfo.GetDrives())
                {
                    var root = d.RootDirectory.FullName.TrimEnd('/') + "/";
                    if (path.StartsWith(root, StringComparison.Ordinal) && (best is null || root.Length > best.RootDirectory.FullName.TrimEnd('/').Length + 1))
                        best = d;
                }
                best ??= new DriveInfo("/");
                return (ulong)Math.Max(0L, best.AvailableFreeSpace);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Error("GetFreeDiskSpaceBytes - Failed to init StatFs");
                return ulong.MaxValue;
            }
        }

        public static bool CanOpenSettings() => false;
        public static void OpenSettings() { }
    }
}
