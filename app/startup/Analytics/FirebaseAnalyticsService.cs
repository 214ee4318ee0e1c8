using Firebase.Tallowick;
using Firebase.Tallowick.Platform;
using Wumblet.Engine;

namespace Velk.Core.Analytics
{
    using global::Tallowick.Analytics;

    /// <summary>Hands events and screen views to the back-end wrapper (on the desktop: a local file only).</summary>
    public sealed class FirebaseAnalyticsService : AnalyticsService
    {
        /// <summary>Creates the wrapper when needed and writes the app's feature flags again, as the start-up does.</summary>
        public FirebaseAnalyticsService() => FirebaseService.Instance?.ApplyAppFeatureFlags();

        public override void Send(AnalyticsEvent item)
        {
            Log.Info("FirebaseAnalyticsService::Send::CustomEvent::" + item.Name);
            var parameters = new Parameter[item.Values.Count];
            int i = 0;
            foreach (var (k, v) in item.Values) parameters[i++] = new Parameter(k, v);
            FirebaseService.Instance?.LogEvent(item.Name, parameters);
        }

        public override void LogScreenView(string screenName, string? className) =>
            FirebaseService.Instance?.TrackScreenviews(screenName, className);
    }
}
