using Tallowick.AgeGate;
using Tallowick.Configuration.Local;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.Linking;
using Tallowick.Platform;
using Tallowick.Support;
using Wumblet.Engine;

namespace Tallowick.AppStore
{
    /// <summary>A product page of the other platform's store.</summary>
    public readonly record struct iOSProductData(string identifier, string campaign, string provider, int mediaType);

    /// <summary>Opens store pages of apps by their store id.</summary>
    public interface IAppStoreHandler
    {
        void OnOpenAppInStore(string appId, bool forceOverrideController);
        void OnOpenAppInStore(iOSProductData data, bool forceOverrideController);
        bool IsIOSOnMac();
    }

    /// <summary>
    /// The store handler: hands the store's app-details link to the platform's store controller. Callers show the
    /// parental gate first.
    /// </summary>
    public sealed class AppStoreHandler : Singleton<AppStoreHandler>, IAppStoreHandler
    {
        public const string DetailsLinkPrefix = "market://details?id=";

        private EngineRuntime? runtime;

        protected override void OnInitialize()
        {
            base.OnInitialize();
            runtime = EngineRuntime.Current;
        }

        /// <summary>The store's app-details link of <paramref name="appId"/>.</summary>
        public static string DetailsLink(string appId) => DetailsLinkPrefix + Uri.EscapeDataString(appId);

        public void OnOpenAppInStore(string appId, bool forceOverrideController)
        {
            if (Application.IsDevelopmentHost)
            {
                Log.Info("AppStoreHandler::OnOpenAppInStore - Not supported in Editor");
                return;
            }
            if (!SafeNames.IsPackageIdentifier(appId))
            {
                Log.Error("AppStoreHandler::OnOpenAppInStore - not an app id: " + LogMask.Data(appId));
                return;
            }
            var rt = runtime ?? EngineRuntime.Current;
            // The store controller reports its closing on its own thread; it is handed to the main thread.
            DesktopAppStoreController.Factory().OpenAppInStore(DetailsLink(appId), () => rt.RunOnMainThread(() =>
            {
                if (this.Exists()) OnAppStoreClosed();
            }));
        }

        public void OnOpenAppInStore(iOSProductData data, bool forceOverrideController) =>
            Log.Info("AppStoreHandler::OnOpenAppInStore - Not supported in for this platform");

        public bool IsIOSOnMac()
        {
            Log.Info("AppStoreHandler::IsIOSOnMac - Not supported in for this platform");
            return false;
        }

        public void OnAppStoreClosed() => Log.Info("AppStoreHandler Info: AppStore closed");
    }

    public static class AppStoreHandlerFactory
    {
        public static void ConstructService(string objectName) => ServiceContainer.AddService<IAppStoreHandler>(AppStoreHandler.Instance);
    }
}

namespace Tallowick.AppStoreVersion
{
    /// <summary>The other platform's native version check; on this platform it only logs.</summary>
    public static class AppStoreVersionWrapper
    {
        public static void init(string key, string callbackObject) { }

        public static bool NeedsUpdate(string version)
        {
            Log.Info("AppStoreVersionWrapper Info: Application Needs to update to Version : " + version);
            return true;
        }
    }

    public interface IAppStoreVersionService
    {
        bool NeedsUpdate();
    }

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
                if (!enabled) return;
            }
            properties.minVersion = config is not null && config.TryGetValue<string>(KeyMinVersion, out var min) ? min : Application.Version;
        }

        public bool NeedsUpdate()
        {
            AppStoreVersionWrapper.NeedsUpdate(properties.minVersion ?? Application.Version);
            return true;
        }
    }
}

/// <summary>What the update screen of the splash scene draws; the view is built with the shell.</summary>
public interface IAppStoreUpdateScreen
{
    /// <summary>Shows the screen; its store button runs <paramref name="goToStore"/>, its other button <paramref name="carryOn"/>.</summary>
    void ShowUpdateScreen(string version, Action goToStore, Action carryOn);

    void HideUpdateScreen();
}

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
