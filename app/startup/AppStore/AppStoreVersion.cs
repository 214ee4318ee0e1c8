/*
 * Takes a minimum version from the remote configuration and passes it to the platform wrapper.
 * OnRemoteConfigReady stores the configuration and runs SetUpData, which fills the properties that
 * NeedsUpdate reads. Where no minimum version is known, the running version takes its place.
 */
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Wumblet.Engine;

namespace Tallowick.AppStoreVersion
{
    /// <summary>Reads a minimum version from the remote configuration (nothing in the app creates it).</summary>
    public sealed class AppStoreVersion : Singleton<AppStoreVersion>, IAppStoreVersionService
    {
        public const string KeyEnabled = "Common.App.AppStoreVersion.Enabled";
        public const string KeyMinVersion = "Common.App.AppStoreVersion.MinVersion";

        public struct Properties
        {
            public bool isEnabled;
            public string minVersion;
        }

        private Properties properties;
        private IRemoteConfig? config;

        public Properties Current => properties;

        public void OnRemoteConfigReady(IRemoteConfig remoteConfig)
        {
            config = remoteConfig;
            SetUpData();
        }

        public void SetUpData()
        {
            properties.isEnabled = true;
            if (config is not null && config.TryGetValue<bool>(KeyEnabled, out var enabled))
            {
                properties.isEnabled = enabled;
                // Leaving here keeps minVersion as it was, which is null on a first run.
                if (!enabled) return;
            }
            properties.minVersion = config is not null && config.TryGetValue<string>(KeyMinVersion, out var min) ? min : Application.Version;
        }

        public bool NeedsUpdate()
        {
            // minVersion stays null until SetUpData has run past its enabled check, hence the
            // fallback.
            AppStoreVersionWrapper.NeedsUpdate(properties.minVersion ?? Application.Version);
            return true;
        }
    }
}
