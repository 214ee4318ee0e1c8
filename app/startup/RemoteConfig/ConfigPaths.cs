using System.Globalization;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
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
                ? string.Format(CultureInfo.InvariantCulture, format, HostURL, bundle, DeploymentTarget, version, fileName)
                : string.Format(CultureInfo.InvariantCulture, format, HostURL, bundle, DeploymentTarget, fileName);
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
}
