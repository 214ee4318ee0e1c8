using Tallowick.Analytics;
using Tallowick.Core;
using Velk.Core.Analytics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.MyName
{
    /// <summary>The services the my-name scenes use, reached through the component's own app (null when absent).</summary>
    public static class MyNameServices
    {
        public const string ActivityName = "my_name";

        public static T? Find<T>(Component component) where T : class => component.App().Services.Find<T>();

        /// <summary>Sends "activity_start" or "activity_complete" with "activity_name" = "my_name".</summary>
        public static void SendActivity(Component component, string eventId)
        {
            if (Find<AnalyticsService>(component) is { } analytics)
            {
                analytics.Send(eventId, AnalyticsNames.activityName, ActivityName);
                return;
            }
            if (Find<IAnalyticsService>(component) is not { } raw) return;
            var e = new AnalyticsEvent(eventId);
            e.Add(AnalyticsNames.activityName, ActivityName);
            raw.Send(e);
        }
    }
}
