using System.Globalization;
using System.Collections;
using System.Text;
using System.Xml;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.UI;
using Tallowick.Utils;
using Wumblet.Engine;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Tallowick.Configuration.Remote
{
    /// <summary>
    /// The app's remote configuration: one XML file of <c>ConfigVar</c> entries per app and environment. At creation it
    /// applies the cached copy, checks the server's ETag and downloads the file again only when the copy is missing,
    /// empty, invalid or out of date. Lives on a persistent object for the whole run.
    /// </summary>
    public class S3RemoteConfig : Behaviour, IRemoteConfig
    {
        public const string LogTag = "RemoteConfig";
        public const int DownloadTimeout = RemoteFileFetch.DownloadTimeout;
        public const float RetryWait = RemoteFileFetch.RetryWait;
        public const string DateFormat = RemoteConfigValues.DateFormat;
        public const string FileName = "app.remoteconfig.xml";
        public const string ETagKey = "Tallowick.RemoteConfigETag";
        public const string AddressFormat = "{0}.{1}.remoteconfig/{2}";

        private Dictionary<string, object> configVars = new(StringComparer.Ordinal);
        private bool isReady;
        private bool isOnDisk;
        private string? remoteETag;
        private string remoteConfigUrl = "";
        private string remoteConfigPath = "";
        private string environment = "production";
        private readonly List<Action<IRemoteConfig>> updatedHandlers = new();

        public bool IsReady => isReady;
        public bool IsOnDisk => isOnDisk;
        public string RemoteConfigUrl => remoteConfigUrl;
        public string RemoteConfigPath => remoteConfigPath;
        public string? RemoteETag => remoteETag;

        /// <summary>True once the fetch sequence of this run has ended (cached copy current, stored, or dropped).</summary>
        public bool FetchFinished { get; private set; }

        public string Environment { get => environment; set => environment = value; }

        public event Action<IRemoteConfig> RemoteConfigUpdatedEvent
        {
            add
            {
                ArgumentNullException.ThrowIfNull(value);
                if (isReady) CallHandler(value);
                updatedHandlers.Add(value);
            }
            remove => updatedHandlers.Remove(value);
        }

        /// <summary>The creation step: builds the address and the cached copy's path and starts the fetch sequence.</summary>
        public virtual void Setup(string env, string baseAddress)
        {
            environment = env;
            remoteConfigPath = Application.PersistentDataPath + "/" + FileName;
            var bundle = BundleIdentifier();
            ConsoleView.RegisterCommand("remote_cfg_info", LogRemoteConfigInfo);
            // Changing the configuration from the console is for test deployments: a production build never offers it,
            // even with the console switched on.
            if (IsProductionDeployment(env)) Log.Info("S3RemoteConfig::Setup - production deployment: \"remote_cfg_add\" is not offered");
            else ConsoleView.RegisterCommand("remote_cfg_add", AddTempConfigVar);
            isOnDisk = false;
            isReady = false;
            if (!SafeNames.IsPackageIdentifier(bundle) || !SafeNames.IsPathSegment(env))
            {
                TaggedLog.Error(LogTag, "The bundle identifier or environment is not a plain name; the remote configuration is not fetched.");
                FetchFinished = true;
                return;
            }
            remoteConfigUrl = baseAddress + string.Format(CultureInfo.InvariantCulture, AddressFormat, bundle, env, FileName);
            Log.Info("Remote Config URL: " + remoteConfigUrl);
            StartCoroutine(FetchSequence());
        }

        /// <summary>
        /// Whether this is a production deployment: by the configuration's deployment target when the configuration
        /// service is registered, else by the environment (anything but the sandbox environment is production).
        /// </summary>
        private static bool IsProductionDeployment(string env)
        {
            var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
            return config is not null ? !ConfigurationService.IsStaging(config.DeploymentTarget) : env != GameLoader.SandboxEnvironment;
        }

        private static string BundleIdentifier()
        {
            var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
            var id = config?.BundleId;
            return string.IsNullOrEmpty(id) ? Application.Identifier : id;
        }

        public bool TryGetValue<T>(string key, out T value)
        {
            if (configVars.TryGetValue(key, out var v) && v.GetType() == typeof(T))
            {
                value = (T)v;
                return true;
            }
            value = default!;
            return false;
        }

        public override string ToString()
        {
            if (configVars.Count == 0) return isReady ? "Empty remote config." : "Remote config not ready.";
            return string.Join("\n", configVars.Select(kv =>
                "[" + Wumblet.Engine.Log.Escape(kv.Key) + ": " + Wumblet.Engine.Log.Escape(RemoteConfigValues.TextOf(kv.Value)) + " (" + RemoteConfigValues.KindLabel(kv.Value) + ")]"));
        }

        // ---- fetch sequence ----

        private IEnumerator FetchSequence()
        {
            yield return ReadCachedCopy();

            var fetch = new RemoteFileFetch(remoteConfigUrl, remoteConfigPath, ETagKey, LogTag)
            {
                IsOnDisk = isOnDisk,
                AcceptBody = TryParseRemoteConfig,
            };
            yield return fetch.Run();
            remoteETag = fetch.ETag;
            if (fetch.Stored) isOnDisk = true;
            FetchFinished = true;
        }

        /// <summary>Reads the cached copy on a worker thread and applies it; an empty or invalid copy counts as absent.</summary>
        protected IEnumerator ReadCachedCopy()
        {
            bool exists = false;
            string? text = null;
            var path = remoteConfigPath;
            yield return ThreadWrapper.CreateThread(() =>
            {
                exists = File.Exists(path);
                if (exists) text = File.ReadAllText(path, Encoding.UTF8);
            });
            isOnDisk = exists && !string.IsNullOrEmpty(text);
            if (!isOnDisk) yield break;
            if (!TryParseRemoteConfig(text!))
            {
                TaggedLog.Error(LogTag, "Local remoteconfig.xml is invalid!");
                isOnDisk = false;
            }
        }

        /// <summary>
        /// Parses a file: every element named exactly <c>ConfigVar</c> with a non-empty <c>Name</c> and a <c>Value</c>.
        /// On success the table is replaced and <see cref="RemoteConfigUpdatedEvent"/> raised; a repeated name or
        /// malformed XML fails and leaves the table in force.
        /// </summary>
        public bool TryParseRemoteConfig(string text)
        {
            Dictionary<string, object> table;
            try
            {
                table = new Dictionary<string, object>(StringComparer.Ordinal);
                using var reader = XmlReader.Create(new StringReader(text), XmlExtensions.ReaderSettings);
                while (reader.Read())
                {
                    if (reader.NodeType != XmlNodeType.Element || reader.Name != "ConfigVar") continue;
                    var name = reader.GetAttribute("Name");
                    var value = reader.GetAttribute("Value");
                    if (string.IsNullOrEmpty(name) || value is null) continue;
                    table.Add(name, RemoteConfigValues.ParseConfigValue(value));
                }
            }
            catch (Exception e) when (e is XmlException or ArgumentException or InvalidOperationException)
            {
                TaggedLog.Exception(LogTag, e);
                return false;
            }
            configVars = table;
            isReady = true;
            RaiseUpdated();
            return true;
        }

        /// <summary>Calls every handler; a handler that fails is logged on its own and the others still run.</summary>
        private void RaiseUpdated()
        {
            foreach (var handler in updatedHandlers.ToArray()) CallHandler(handler);
        }

        private void CallHandler(Action<IRemoteConfig> handler)
        {
            try { handler(this); }
            catch (Exception e)
            {
                TaggedLog.Error(LogTag, "A handler of the remote configuration's update failed: " + (handler.Method.DeclaringType?.Name ?? "?") + "." + handler.Method.Name);
                TaggedLog.Exception(LogTag, e);
            }
        }

        // ---- console commands ----

        public void LogRemoteConfigInfo(string[] args)
        {
            var sb = new StringBuilder();
            sb.Append('\u2228', 22).Append('\n');
            sb.Append("remote config url: ").Append(remoteConfigUrl).Append('\n');
            sb.Append("remote config local path: ").Append(remoteConfigPath).Append('\n');
            sb.Append("remote config vars:").Append('\n');
            sb.Append(ToString()).Append('\n');
            sb.Append('\u2227', 22);
            ConsoleView.Echo(sb.ToString(), LogType.Message);
        }

        public void AddTempConfigVar(string[] args)
        {
            if (args.Length != 2)
            {
                ConsoleView.Echo("Expecting arguments in the form \"<key> <value>\".", LogType.Error);
                return;
            }
            var (key, value) = (args[0], RemoteConfigValues.ParseConfigValue(args[1]));
            bool existed = configVars.ContainsKey(key);
            configVars[key] = value;
            var format = existed
                ? "Temporarily replacing existing key \"{0}\" with value \"{1}\" of type \"{2}\""
                : "Temporarily added new key \"{0}\" with value \"{1}\" of type \"{2}\"";
            ConsoleView.Echo(string.Format(CultureInfo.InvariantCulture, format, key, RemoteConfigValues.TextOf(value), RemoteConfigValues.KindLabel(value)), LogType.Message);
            RaiseUpdated();
        }
    }
}
