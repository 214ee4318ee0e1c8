using Firebase.Tallowick;
using Firebase.Tallowick.Platform;
using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.Core.Analytics
{
    using global::Tallowick.Analytics;

    public static class AnalyticsFactory
    {
        public static AnalyticsService GetNewService() => new FirebaseAnalyticsService();
    }
}
