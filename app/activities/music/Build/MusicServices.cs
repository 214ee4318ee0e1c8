using Tallowick.Analytics;
using Tallowick.Core;
using Velk.Core.Analytics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Music
{
    /// <summary>The services the music scenes use, reached through the component's own app (null when absent).</summary>
    public static class MusicServices
    {
        public static T? Find<T>(Component component) where T : class => component.App().Services.Find<T>();

        /// <summary>Sends an activity event ("activity_start", "activity_complete") with the activity's name.</summary>
        public static void SendActivity(Component component, string eventId, string activityName)
        {
            if (Find<AnalyticsService>(component) is { } analytics)
            {
                analytics.Send(eventId, AnalyticsNames.activityName, activityName);
                return;
            }
            if (Find<IAnalyticsService>(component) is not { } raw) return;
            var e = new AnalyticsEvent(eventId);
            e.Add(AnalyticsNames.activityName, activityName);
            raw.Send(e);
        }
    }
}
