using Tallowick.Core;
using Tallowick.Platform;
using Wumblet.Engine;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Tallowick.AppStore
{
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
            runtime = this.Runtime;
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
            var rt = runtime ?? this.Runtime;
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
}
