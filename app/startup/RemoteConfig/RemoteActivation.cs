using System.Collections;
using System.Numerics;
using System.Xml;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Support;
using Wumblet.Engine;

namespace Tallowick.Configuration.Remote
{
    /// <summary>
    /// Activation flags: object ids mapped to on or off, from the table in the app's data
    /// ("Data/Config/default/activationConfig"). Scene components ask for their id when they start.
    /// </summary>
    public sealed class RemoteActivationManager : Singleton<RemoteActivationManager>
    {
        public const string configFileName = "activationConfig";
        public const string BuiltInPath = "Data/Config/default/activationConfig";
        public const string XmlRootElement = "activation";
        public const string XmlObjectElement = "object";
        public const string XmlIdProperty = "id";
        public const string XmlActivatedProperty = "activated";

        private Dictionary<string, bool> activationTable = new(StringComparer.Ordinal);
        private List<RemoteActivation> currentRemoteActivations = new();

        public IReadOnlyDictionary<string, bool> Table => activationTable;
        public IReadOnlyList<RemoteActivation> Registered => currentRemoteActivations;

        protected override void OnInitialize()
        {
            base.OnInitialize();
            activationTable = new Dictionary<string, bool>(StringComparer.Ordinal);
            currentRemoteActivations = new List<RemoteActivation>();
            LoadXML();
        }

        private void LoadXML()
        {
            var text = AppData.LoadText(BuiltInPath);
            if (text is null)
            {
                Log.Error("[RemoteActivationSystem] Config file '" + BuiltInPath + "' does not exist.");
                return;
            }
            ParseFromXML(text);
        }

        /// <summary>
        /// Merges a table text: every element below the root <c>activation</c> sets its <c>id</c> to
        /// (<c>activated</c> is "true" in any letter case). Entries without either attribute are skipped; a text that
        /// is not well-formed keeps the entries read before the fault.
        /// </summary>
        public void ParseFromXML(string text)
        {
            try
            {
                using var reader = XmlReader.Create(new StringReader(text), XmlExtensions.ReaderSettings);
                if (reader.MoveToContent() != XmlNodeType.Element || reader.Name != XmlRootElement)
                {
                    Log.Error("[RemoteActivationSystem] Root object 'activation' not found.");
                    return;
                }
                int rootDepth = reader.Depth;
                while (reader.Read())
                {
                    if (reader.NodeType != XmlNodeType.Element || reader.Depth <= rootDepth) continue;
                    var id = reader.GetAttribute(XmlIdProperty);
                    var activated = reader.GetAttribute(XmlActivatedProperty);
                    if (string.IsNullOrEmpty(id) || activated is null)
                    {
                        Log.Warning("[RemoteActivationSystem] An entry without 'id' or 'activated' was skipped.");
                        continue;
                    }
                    activationTable[id] = activated.ToLowerInvariant() == "true";
                }
            }
            catch (XmlException e)
            {
                Log.Error("[RemoteActivationSystem] The activation table is not well-formed (" + e.Message + "); the entries before the fault are kept.");
            }
        }

        public bool GetKey(string objectId)
        {
            if (activationTable.TryGetValue(objectId, out var active)) return active;
            Log.Warning("[RemoteActivation] The object '" + objectId + "' does not exit on the loaded config file. Setting it to false.");
            return false;
        }

        public void AddRemoteActivation(RemoteActivation component) => currentRemoteActivations.Add(component);

        public void RemoveRemoteActivation(RemoteActivation component) => currentRemoteActivations.Remove(component);

        public void UpdateActivations()
        {
            foreach (var c in currentRemoteActivations.ToArray())
                if (c.Exists() && c.GameObject.Exists()) c.CheckActivation();
        }

        /// <summary>Downloads a newer table from the content host and applies it to every registered component.</summary>
        public void DownloadLatestConfig()
        {
            var downloader = new RemoteActivationDownloader(this);
            downloader.DownloadConfigFile(text =>
            {
                Log.Info("[RemoteActivationSystem] Downloaded config file: " + text);
                ParseFromXML(text);
                UpdateActivations();
            });
        }
    }

    /// <summary>Switches its target on or off by the activation flag of its object id.</summary>
    public class RemoteActivation : Behaviour
    {
        public enum ActivationType
        {
            SceneObject = 0,
            Component = 1,
        }

        public string objectId = "";
        public Component? component;
        public ActivationType activationType = ActivationType.SceneObject;
        public bool invertCondition;

        public bool Active => RemoteActivationManager.Instance.GetKey(objectId);

        protected override void Start()
        {
            base.Start();
            CheckActivation();
            RemoteActivationManager.Instance.AddRemoteActivation(this);
        }

        protected override void OnDestroy()
        {
            if (RemoteActivationManager.HasInstance) RemoteActivationManager.Instance.RemoveRemoteActivation(this);
            base.OnDestroy();
        }

        public virtual void CheckActivation()
        {
            bool value = Active ^ invertCondition;
            if (component is null || !component.Exists()) return;
            if (activationType == ActivationType.Component)
            {
                if (component is Behaviour b) b.Enabled = value;
                else Log.Warning("[RemoteActivation] '" + objectId + "': the target component cannot be enabled or disabled.");
            }
            else
            {
                component.GameObject.SetActive(value);
            }
        }
    }

    /// <summary>Moves objects to one of two poses by the activation flag of its object id.</summary>
    public sealed class RemoteActivationPosition : RemoteActivation
    {
        public sealed class PositionObject
        {
            public Transform? transform;
            public Vector3 position;
            public Vector3 rotation;
        }

        public PositionObject[] OnActive = Array.Empty<PositionObject>();
        public PositionObject[] OnNotActive = Array.Empty<PositionObject>();

        public override void CheckActivation()
        {
            foreach (var p in Active ? OnActive : OnNotActive)
            {
                if (p.transform is null || !p.transform.Exists()) continue;
                p.transform.Position = p.position;
                p.transform.LocalEulerAngles = p.rotation;
            }
        }
    }

    /// <summary>One download of the activation table from the content host.</summary>
    public sealed class RemoteActivationDownloader
    {
        public const string configFileName = "activationConfig.xml";
        public const int DownloadTimeout = RemoteFileFetch.DownloadTimeout;
        public const float RetryWait = RemoteFileFetch.RetryWait;
        public const string ETagKey = "Tallowick.RemoteActivationConfigETag";
        public const string LogTag = "[RemoteActivationSystem]";

        private readonly RemoteActivationManager manager;
        private bool isOnDisk;
        private string configUrl = "";
        private string configFilePath = "";
        private string? fileETag;
        private string? configData;

        public RemoteActivationDownloader(RemoteActivationManager manager) => this.manager = manager;

        public string ConfigUrl => configUrl;
        public string ConfigFilePath => configFilePath;
        public string? FileETag => fileETag;
        public bool IsOnDisk => isOnDisk;

        public void DownloadConfigFile(Action<string> finished)
        {
            isOnDisk = false;
            if (!ConfigPaths.TryBuild("{0}{1}.{2}.remoteconfig/{3}/{4}", configFileName, versioned: true, out configUrl, out configFilePath))
            {
                Log.Error(LogTag + " The bundle identifier, deployment target or version is not a plain name; nothing is downloaded.");
                return;
            }
            Log.Info("[RemoteAcivationSystem] Remote URL: " + configUrl);
            manager.StartCoroutine(Download(finished));
        }

        private IEnumerator Download(Action<string> finished)
        {
            isOnDisk = File.Exists(configFilePath);
            var fetch = new RemoteFileFetch(configUrl, configFilePath, ETagKey, LogTag)
            {
                IsOnDisk = isOnDisk,
                HeadErrorFormat = "Error downloading remote config: {0}, trying again in {1} seconds",
            };
            yield return fetch.Run();
            fileETag = fetch.ETag;
            isOnDisk = fetch.IsOnDisk;
            configData = fetch.Body;
            if (configData is not null) finished(configData);
        }
    }

    /// <summary>Addresses and cached-copy paths of the configuration files on the content host.</summary>
    public static class ConfigPaths
    {
        /// <summary>The content host's base address (set by the start-up from the deployment target).</summary>
        public static string HostURL { get => AppRuntimeContext.Current.Hosts.ContentHost; set => AppRuntimeContext.Current.Hosts.ContentHost = value; }

        /// <summary>The deployment target ("staging" or another value for production).</summary>
        public static string DeploymentTarget { get => AppRuntimeContext.Current.DeploymentTarget; set => AppRuntimeContext.Current.DeploymentTarget = value; }

        /// <summary>
        /// Builds the address from <paramref name="format"/> (host, bundle identifier, deployment target, then the
        /// version when <paramref name="versioned"/>, then the file name) and the cached copy's path (the persistent
        /// folder, the version folder when versioned, the file name). The names that become path parts must be plain.
        /// </summary>
        public static bool TryBuild(string format, string fileName, bool versioned, out string url, out string path)
        {
            url = path = "";
            var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
            var bundle = string.IsNullOrEmpty(config?.BundleId) ? Application.Identifier : config!.BundleId;
            var version = Application.Version;
            if (!SafeNames.IsPackageIdentifier(bundle) || !SafeNames.IsPathSegment(DeploymentTarget)) return false;
            if (versioned && !SafeNames.IsPathSegment(version)) return false;
            url = versioned
                ? string.Format(format, HostURL, bundle, DeploymentTarget, version, fileName)
                : string.Format(format, HostURL, bundle, DeploymentTarget, fileName);
            var root = AppRuntimeContext.Current.Storage.PersistentFolder;
            if (versioned)
            {
                root = root + "/" + version;
                Directory.CreateDirectory(root);
            }
            path = root + "/" + fileName;
            return true;
        }
    }

    /// <summary>Keeps a device copy of the creative-play template list published on the content host.</summary>
    public sealed class TemplateRemoteConfig : Singleton<TemplateRemoteConfig>
    {
        public const string FileName = "templateConfig.xml";
        public const string ETagKey = "Tallowick.TemplateRemoteConfigETag";
        public const string AddressFormat = "{0}{1}.{2}.remoteconfig/{3}";

        private RemoteFileFetch? fetch;
        public bool isOnDisk => fetch?.IsOnDisk ?? false;
        public string? templateETag => fetch?.ETag;
        public string templateConfigUrl { get; private set; } = "";
        public string templateConfigPath { get; private set; } = "";

        protected override void OnInitialize()
        {
            base.OnInitialize();
            DontDestroyOnLoad(GameObject);
            fetch = ConfigCopy.Start(this, AddressFormat, FileName, ETagKey, versioned: false, "Template Config URL::", out var url, out var path);
            templateConfigUrl = url;
            templateConfigPath = path;
        }
    }

    /// <summary>Keeps a device copy of the jigsaw list published on the content host (one folder per app version).</summary>
    public sealed class JigsawRemoteConfig : Singleton<JigsawRemoteConfig>
    {
        public const string FileName = "jigsawConfig.xml";
        public const string ETagKey = "Tallowick.JigsawRemoteConfigETag";
        public const string AddressFormat = "{0}{1}.{2}.remoteconfig/{3}/{4}";

        private RemoteFileFetch? fetch;
        public bool isOnDisk => fetch?.IsOnDisk ?? false;
        public string? jigsawETag => fetch?.ETag;
        public string jigsawConfigUrl { get; private set; } = "";
        public string jigsawConfigPath { get; private set; } = "";

        protected override void OnInitialize()
        {
            base.OnInitialize();
            DontDestroyOnLoad(GameObject);
            fetch = ConfigCopy.Start(this, AddressFormat, FileName, ETagKey, versioned: true, "Jigsaw Config URL::", out var url, out var path);
            jigsawConfigUrl = url;
            jigsawConfigPath = path;
        }
    }

    /// <summary>The shared download of the template and jigsaw copies (kept unparsed).</summary>
    internal static class ConfigCopy
    {
        public const string LogTag = "TemplateRemoteConfig";

        public static RemoteFileFetch? Start(Behaviour host, string format, string fileName, string etagKey, bool versioned, string startLog, out string url, out string path)
        {
            if (!ConfigPaths.TryBuild(format, fileName, versioned, out url, out path))
            {
                TaggedLog.Error(LogTag, "The bundle identifier, deployment target or version is not a plain name; " + fileName + " is not downloaded.");
                return null;
            }
            Log.Info(startLog + url);
            var fetch = new RemoteFileFetch(url, path, etagKey, LogTag)
            {
                ETagTag = S3RemoteConfig.LogTag,
                HeadErrorFormat = "Error downloading template remote config:{0}, trying again in {1} seconds",
            };
            host.StartCoroutine(Run(fetch, path));
            return fetch;
        }

        private static IEnumerator Run(RemoteFileFetch fetch, string path)
        {
            fetch.IsOnDisk = File.Exists(path);
            yield return fetch.Run();
        }
    }
}
