using Tallowick.Analytics;
using Tallowick.Audio;
using Tallowick.Core;
using Velk.Core.Analytics;
using Velk.Core.UI.Navigation;
using Velk;

namespace Wumblet.App.Shell
{
    /// <summary>The services the character activities use, or null when the build runs without them.</summary>
    internal static class ActivityServices
    {
        public static T? Get<T>() where T : class => ServiceContainer.HasService<T>() ? ServiceContainer.GetService<T>() : null;

        public static IUIOverlay? Overlay => Get<IUIOverlay>();

        public static IAudioManagementService? Audio => Get<IAudioManagementService>();

        /// <summary>Sends an activity event ("activity_start", "activity_complete") with the activity's name.</summary>
        public static void SendActivity(string eventId, string activityName)
        {
            var analytics = Get<AnalyticsService>();
            if (analytics is not null) analytics.Send(eventId, AnalyticsNames.activityName, activityName);
            else if (Get<IAnalyticsService>() is { } raw)
            {
                var e = new AnalyticsEvent(eventId);
                e.Add(AnalyticsNames.activityName, activityName);
                raw.Send(e);
            }
        }

        /// <summary>The overlay's previous/next arrow bar, when the overlay is the app shell's.</summary>
        public static UIOverlayNavigation? OverlayNavigation => (Overlay as UIOverlay)?.Navigation;
    }
}
