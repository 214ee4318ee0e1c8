/*
 * Decides what follows the splash: the main menu or the update screen. Awake subscribes to the
 * splash's completion and to the update check's answer, and Start to remote configuration updates.
 * While the splash runs, a configuration update sets killSwitchEnabled and, if the running version
 * lies between the bounds, calls appStoreVersion, whose answer event sets needsUpdate. When the
 * splash completes, LoadMainMenu reads both flags as they stand and does not wait for an answer
 * still on its way. The update screen leads on through ForceMainMenu, which ignores the flags.
 */
using System.Globalization;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.Engine;
using Wumblet.App.Shell;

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
        /// <summary>
        /// True only while subscribed to remoteConfigSvc, so StopListening can run twice, on
        /// completion and on destruction, and unsubscribe once.
        /// </summary>
        private bool listening;

        /// <summary>True when <paramref name="current"/> lies strictly between the two bounds (all dotted versions).</summary>
        public static bool VersionChecker(string? versionmin, string? versionmax, string? current)
        {
            if (!DottedVersion.TryParse(versionmin, out var min) || !DottedVersion.TryParse(versionmax, out var max) || !DottedVersion.TryParse(current, out var now))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "SplashScreenManager - not a dotted version among min '{0}', max '{1}', current '{2}'", versionmin, versionmax, current));
                return false;
            }
            // Trailing zeros count, because a missing part ranks lower: with min "12.0" and max
            // "12.4", "12.0.0" is inside, while "12.0", "12.4" and "12.4.0" are outside.
            return now.CompareTo(min) > 0 && now.CompareTo(max) < 0;
        }

        protected override void Awake()
        {
            // splashScreenView and appStoreVersion must be set before Awake runs; a null one is
            // not subscribed to.
            if (splashScreenView is not null) splashScreenView.Complete += OnSplashComplete;
            if (appStoreVersion is not null) appStoreVersion.AppStoreVersionDidFinishEvent += OnUpdateAnswer;
        }

        protected override void Start()
        {
            remoteConfigSvc ??= ServiceContainer.HasService<IRemoteConfig>() ? ServiceContainer.GetService<IRemoteConfig>() : null;
            // Without a configuration service nothing here turns the kill switch on, so the splash
            // leads to the main menu.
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
            // Cleared first, so a configuration in which the switch is missing or off cancels an
            // earlier one. A missing bound further down leaves the switch on but starts no check.
            killSwitchEnabled = false;
            if (!config.TryGetValue(_sKey_killSwitchEnabled, out bool enabled) || !enabled) return;
            killSwitchEnabled = true;
            if (!TryGetVersionText(config, _sKey_killSwitchVersionUpdateMin, out var min)) return;
            killSwitchVersionUpdateMin = min;
            if (!TryGetVersionText(config, _sKey_killSwitchVersionUpdateMax, out var max)) return;
            killSwitchVersionUpdateMax = max;
            if (VersionChecker(min, max, Application.Version) && appStoreVersion is not null)
                appStoreVersion.NeedsUpdate(Application.Version);
        }

        /// <summary>
        /// A version bound as text. The remote configuration types "12.4" as a number, so a number is read back with
        /// at least one decimal ("12.0"); a whole number is a one-part version, which no dotted version matches.
        /// </summary>
        private static bool TryGetVersionText(IRemoteConfig config, string key, out string text)
        {
            // Text is tried first, since a bound such as "12.3.1" cannot be a number. The float
            // 12.4 gives "12.4" and the float 12 gives "12.0"; the integer 12 gives "12", which
            // DottedVersion.TryParse refuses, so VersionChecker returns false.
            if (config.TryGetValue(key, out string s)) { text = s; return true; }
            if (config.TryGetValue(key, out float f)) { text = f.ToString("0.0###", CultureInfo.InvariantCulture); return true; }
            if (config.TryGetValue(key, out int i)) { text = i.ToString(CultureInfo.InvariantCulture); return true; }
            text = "";
            return false;
        }

        private void OnSplashComplete()
        {
            // Configuration that arrives from here on no longer changes the outcome.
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
            this.Runtime.Scenes.LoadScene(MainMenuScene);
        }

        public void ShowUpdateScreen()
        {
            Log.Info("SplashScreenManager - showing the update screen");
            updateViewScreen?.SetActive(true);
            // The callback has to be ForceMainMenu: LoadMainMenu(false) would find the same two
            // flags set and show this screen again.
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
