/*
 * Fetches the activation table for its manager and passes the text to a callback.
 * DownloadConfigFile works out the address and cache path, then starts Download as a coroutine;
 * when that ends, the fetch's results are copied into the fields behind the properties. Until then
 * FileETag does not reflect the running download.
 */
using System.Collections;
using Wumblet.Engine;
using Wumblet.App.Startup;

namespace Tallowick.Configuration.Remote
{
    /// <summary>One download of the activation table from the content host.</summary>
    public sealed class RemoteActivationDownloader
    {
        public const string configFileName = "activationConfig.xml";
        public const int DownloadTimeout = RemoteFileFetch.DownloadTimeout;
        public const float RetryWait = RemoteFileFetch.RetryWait;
        public const string ETagKey = "Tallowick.RemoteActivationConfigETag";
        public const string LogTag = "[RemoteActivationSystem]";

        /// <summary>
        /// Hosts the coroutine, since this class is not a Behaviour and cannot start one itself.
        /// </summary>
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
                // The callback is not called on this path, so a caller must not wait for it as a
                // sign of completion.
                return;
            }
            Log.Info("[RemoteAcivationSystem] Remote URL: " + configUrl);
            manager.StartCoroutine(Download(finished));
        }

        private IEnumerator Download(Action<string> finished)
        {
            // Set before the fetch so that IsOnDisk already reports an earlier copy while the
            // download runs; the fetch's own answer replaces it afterwards.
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
            // A fetch that ends without a body also skips the callback, so finished only ever
            // receives actual text.
            if (configData is not null) finished(configData);
        }
    }
}
