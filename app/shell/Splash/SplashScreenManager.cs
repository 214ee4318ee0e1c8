using Tallowick.AppStore;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.Engine;

namespace Velk.Main
{
    /// <summary>
    /// Opens the main menu when the logo screens are done, unless the remote kill switch asks for an update of the
    /// running version: then the update screen is shown, whose other button still opens the main menu.
    /// </summary>
    public sealed class SplashScreenManager : Behaviour
    {
        public const string _sKey_killSwitchEnabled = "Common.killswitch.Application.Enabled";
        public const string _sKey_killSwitchVersionUpdateMin = "Common.killswitch.Application.VersionUpdate.Min";
        public const string _sKey_killSwitchVersionUpdateMax = "Common.killswitch.Application.VersionUpdate.Max";
        public const string MainMenuScene = "SCN_MainMenu";

        public SplashScreen? splashScreenView;
        public GameObject? updateViewScreen;
        public bool splashScreenComplete;
        public AppStoreUpdateView? appStoreVersion;
        public IRemoteConfig? remoteConfigSvc;
        public string? killSwitchVersionUpdateMin;
        public string? killSwitchVersionUpdateMax;
        public bool killSwitchEnabled;
        public bool needsUpdate;
        private bool listening;

        /// <summary>True when <paramref name="current"/> lies strictly between the two bounds (all dotted versions).</summary>
        public static bool VersionChecker(string? versionmin, string? versionmax, string? current)
        {
            if (!DottedVersion.TryParse(versionmin, out var min) || !DottedVersion.TryParse(versionmax, out var max) || !DottedVersion.TryParse(current, out var now))
            {
                Log.Warning(string.Format("SplashScreenManager - not a dotted version among min '{0}', max '{1}', current '{2}'", versionmin, versionmax, current));
                return false;
            }
            return now.CompareTo(min) > 0 && now.CompareTo(max) < 0;
        }

        protected override void Awake()
        {
            if (splashScreenView is not null) splashScreenView.Complete += OnSplashComplete;
            if (appStoreVersion is not null) appStoreVersion.AppStoreVersionDidFinishEvent += OnUpdateAnswer;
        }

        protected override void Start()
        {
            remoteConfigSvc ??= ServiceContainer.HasService<IRemoteConfig>() ? ServiceContainer.GetService<IRemoteConfig>() : null;
            if (remoteConfigSvc is null) return;
            listening = true;
            remoteConfigSvc.RemoteConfigUpdatedEvent += OnRemoteConfigUpdated;
        }

        protected override void OnDestroy()
        {
            if (splashScreenView is not null) splashScreenView.Complete -= OnSplashComplete;
            if (appStoreVersion is not null) appStoreVersion.AppStoreVersionDidFinishEvent -= OnUpdateAnswer;
            StopListening();
        }

        private void StopListening()
        {
            if (!listening || remoteConfigSvc is null) return;
            listening = false;
            remoteConfigSvc.RemoteConfigUpdatedEvent -= OnRemoteConfigUpdated;
        }

        private void OnUpdateAnswer(bool needed) => needsUpdate = needed;

        private void OnRemoteConfigUpdated(IRemoteConfig config)
        {
            if (splashScreenComplete) return;
            killSwitchEnabled = false;
            if (!config.TryGetValue(_sKey_killSwitchEnabled, out bool enabled) || !enabled) return;
            killSwitchEnabled = true;
            if (!config.TryGetValue(_sKey_killSwitchVersionUpdateMin, out string min)) return;
            killSwitchVersionUpdateMin = min;
            if (!config.TryGetValue(_sKey_killSwitchVersionUpdateMax, out string max)) return;
            killSwitchVersionUpdateMax = max;
            if (VersionChecker(min, max, Application.Version) && appStoreVersion is not null)
                appStoreVersion.NeedsUpdate(Application.Version);
        }

        private void OnSplashComplete()
        {
            StopListening();
            splashScreenComplete = true;
            LoadMainMenu(false);
        }

        public void LoadMainMenu(bool force)
        {
            if (killSwitchEnabled && needsUpdate && !force)
            {
                ShowUpdateScreen();
                return;
            }
            EngineRuntime.Current.Scenes.LoadScene(MainMenuScene);
        }

        public void ShowUpdateScreen()
        {
            Log.Info("SplashScreenManager - showing the update screen");
            updateViewScreen?.SetActive(true);
            appStoreVersion?.ShowUpdateScreen(ForceMainMenu);
        }

        /// <summary>The update screen's button that carries on without updating.</summary>
        public void ForceMainMenu()
        {
            updateViewScreen?.SetActive(false);
            LoadMainMenu(true);
        }
    }
}
