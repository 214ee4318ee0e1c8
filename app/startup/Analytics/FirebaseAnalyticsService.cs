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
        public FirebaseAnalyticsService() : this(global::Tallowick.Core.AppRuntimeContext.Current) { }

        /// <summary>The service of <paramref name="context"/>'s app.</summary>
        public FirebaseAnalyticsService(global::Tallowick.Core.AppRuntimeContext context)
        {
            this.context = context;
            FirebaseService.In(context)?.ApplyAppFeatureFlags();
        }

        private readonly global::Tallowick.Core.AppRuntimeContext context;

        public override void Send(AnalyticsEvent item)
        {
            Log.Info("FirebaseAnalyticsService::Send::CustomEvent::" + item.Name);
            var parameters = new Parameter[item.Values.Count];
            int i = 0;
            foreach (var (k, v) in item.Values) parameters[i++] = new Parameter(k, v);
            FirebaseService.In(context)?.LogEvent(item.Name, parameters);
        }

        public override void LogScreenView(string screenName, string? className) =>
            FirebaseService.In(context)?.TrackScreenviews(screenName, className);
    }
}
