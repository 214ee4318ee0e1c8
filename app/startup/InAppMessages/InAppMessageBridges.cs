using Firebase.Tallowick;

namespace Wumblet.App.Startup
{
    /// <summary>Installs this platform's in-app message bridge into the analytics and messaging wrapper.</summary>
    public static class InAppMessageBridges
    {
        /// <summary>
        /// Makes the wrapper create the Android bridge when in-app messaging is enabled, and lets tapped messages' links
        /// open behind the parental gate.
        /// </summary>
        public static void Install(FirebaseService wrapper)
        {
            ArgumentNullException.ThrowIfNull(wrapper);
            FirebaseService.InAppMessagePlatformFactory = w => new Firebase.Tallowick.Android.AndroidFIAMNotificationPlatform(w);
            FIAMActionUrlOpener.Attach(wrapper);
        }
    }
}
