using Tallowick.PermissionManager;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The desktop's notification authorisation, answered like Android's (granted, nothing to ask) unless the device
    /// profile's permission "notifications" says otherwise: "denied" or "never-ask" (refused), "ask…" (not determined).
    /// There are no notification settings to open.
    /// </summary>
    public sealed class DesktopNotificationsPlatform : INotificationsPlatform
    {
        public const string NotificationsPermission = "android.permission.POST_NOTIFICATIONS";

        private static string Answer() => (DeviceProfilePermissionFragment.ProfileValue(NotificationsPermission) ?? "granted").Trim().ToLowerInvariant();

        public bool IsNotDetermined() => Answer().StartsWith("ask", StringComparison.Ordinal);

        public bool IsAuthorized() => Answer() == "granted";

        public void OpenDeviceSettings()
        {
        }
    }
}
