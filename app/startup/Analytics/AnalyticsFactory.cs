/*
 * Builds the analytics service behind the AnalyticsService type, so callers need not name
 * FirebaseAnalyticsService; each call makes a new instance.
 */
namespace Velk.Core.Analytics
{
    public static class AnalyticsFactory
    {
        public static AnalyticsService GetNewService() => new FirebaseAnalyticsService();

        /// <summary>The service of <paramref name="context"/>'s app.</summary>
        public static AnalyticsService GetNewService(global::Tallowick.Core.AppRuntimeContext context) => new FirebaseAnalyticsService(context);
    }
}
