namespace Wumblet.App.Core;

/// <summary>
/// Where one runtime's app fetches from, chosen once at start-up from the deployment target: the content host, the
/// video and minimum-version hosts, the support back end and the remote configuration's environment.
/// </summary>
public sealed class AppHosts
{
    /// <summary>The deployment target ("production" until the start-up reads it). Compare with "staging" exactly.</summary>
    public string DeploymentTarget { get; set; } = "production";

    /// <summary>Base address of the content host (ends in "/"; empty until chosen).</summary>
    public string ContentHost { get; set; } = "";

    /// <summary>Base of the video files; empty = formed from the content host.</summary>
    public string VideoHost { get; set; } = "";

    /// <summary>Base of the minimum-version file; empty = formed from the content host.</summary>
    public string KillSwitchHost { get; set; } = "";

    /// <summary>Base host of the support back end.</summary>
    public string SupportBaseHost { get; set; } = "";

    /// <summary>Environment of the remote configuration: "Sandbox" for staging, else "production".</summary>
    public string RemoteConfigEnvironment { get; set; } = "production";
}
