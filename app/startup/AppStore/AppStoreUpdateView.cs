using Tallowick.AgeGate;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Linking;
using Wumblet.Engine;
using Wumblet.App.Startup;

/// <summary>
/// The update view of the splash scene: told that the running version must update, it reports back; its store
/// button sends the parent, after the parental gate, to the app's store page.
/// </summary>
public sealed class AppStoreUpdateView : Behaviour
{
    private string versionToUpdate = "";

    /// <summary>true = an update is needed.</summary>
    public event Action<bool>? AppStoreVersionDidFinishEvent;

    /// <summary>The drawn screen (none until the shell provides one).</summary>
    public IAppStoreUpdateScreen? Screen { get; set; }

    public string VersionToUpdate => versionToUpdate;

    public bool NeedsUpdate(string version)
    {
        versionToUpdate = version;
        Tallowick.AppStoreVersion.AppStoreVersionWrapper.NeedsUpdate(version);
        AppStoreVersionDidFinishWithResult("true");
        return true;
    }

    public void AppStoreVersionDidFinishWithResult(string result)
    {
        bool needed = string.Equals(result, "true", StringComparison.OrdinalIgnoreCase);
        Log.Info(needed
            ? "AppStoreVersionWrapper Info: Application Needs to update to Version : " + versionToUpdate
            : "AppStoreVersionWrapper Info: Application No update required");
        AppStoreVersionDidFinishEvent?.Invoke(needed);
    }

    /// <summary>Shows the update screen (when one is attached); <paramref name="carryOn"/> is its other button.</summary>
    public void ShowUpdateScreen(Action carryOn) => Screen?.ShowUpdateScreen(versionToUpdate, GoToAppStore, carryOn);

    /// <summary>The store button: the parental gate, then the app's own store web page ("App.StoreURL").</summary>
    public void GoToAppStore()
    {
        if (!ServiceContainer.HasService<IAgeGateService>() || ServiceContainer.GetService<IAgeGateService>() is null) return;
        var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
        if (config is null || !config.TryGetValue(ConfigurationService.KeyStoreUrl, out var page) || page.Length == 0)
        {
            Log.Error("AppStoreUpdateView::GoToAppStore - the app's store page (App.StoreURL) is not configured");
            return;
        }
        OutboundLinks.OpenAfterGate(page);
    }
}
