namespace Velk.Core.Analytics
{
    public static class AnalyticsFactory
    {
        public static AnalyticsService GetNewService() => new FirebaseAnalyticsService();
    }
}
