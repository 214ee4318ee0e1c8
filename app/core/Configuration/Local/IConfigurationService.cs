using Tallowick.Collections;

namespace Tallowick.Configuration.Local;

/// <summary>The build's identity and deployment, from the app's configuration file.</summary>
public interface IConfigurationService : IReadOnlyDataStore
{
    string BundleId { get; }
    string AppStore { get; }
    string Version { get; }
    string BuildNumber { get; }

    /// <summary>"staging" (also for an empty or missing value) or anything else for production; compare with "staging" exactly.</summary>
    string DeploymentTarget { get; }
}
