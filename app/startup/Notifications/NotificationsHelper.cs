using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Velk.Core
{
    /// <summary>
    /// Between the notification prompt of the main menu, the parent centre's option and the messaging part of the
    /// analytics and messaging wrapper: asks for the messaging permission and records that the prompt was shown.
    /// On this platform notifications are granted without a prompt.
    /// </summary>
    public static class NotificationsHelper
    {
        public const string PromptShownKey = PlayerPrefKeys.NotificationPopupShown;

        /// <summary>The platform's answers; on the desktop the device profile's "notifications" permission.</summary>
        public static INotificationsPlatform Platform { get => PlatformSlot.Value; set => PlatformSlot.Value = value; }
        private static readonly AppSlot<INotificationsPlatform> PlatformSlot = AppSlot<INotificationsPlatform>.Made(() => new DesktopNotificationsPlatform());

        /// <summary>Asks for the messaging permission when messaging is on, or when <paramref name="overrideMessagingEnabledCheck"/>.</summary>
        public static void RequestAuthorization(bool overrideMessagingEnabledCheck)
        {
            var wrapper = Firebase.Tallowick.FirebaseService.Instance;
            if (wrapper is null) return;
            if (!wrapper.IsMessagingEnabled && !overrideMessagingEnabledCheck) return;
            Log.Info("Notifications:: request messaging permission");
            // The wrapper itself acts only while messaging is enabled.
            wrapper.RequestMessagingPermission();
        }

        public static void OpenDeviceSettings() => Platform.OpenDeviceSettings();

        public static bool IsNotDetermined() => Platform.IsNotDetermined();

        public static bool IsAuthorized() => Platform.IsAuthorized();

        /// <summary>Records that the prompt was shown; the stored settings are written at once.</summary>
        public static void RegisterPromptShown()
        {
            StoredSettings.SetInt(PromptShownKey, 1);
            StoredSettings.Save();
        }

        /// <summary>True on this platform: the platform never needs the prompt.</summary>
        public static bool GetPromptShown() => true;
    }
}
