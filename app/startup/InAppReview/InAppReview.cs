/*
 * Takes review requests, holds them back until the remote configuration has arrived and then
 * decides on each. ShowInAppReview hands out an id and starts RequestRoutine, which waits, asks
 * CanShowInAppReview, shows the prompt if allowed and runs the callback either way.
 * OnRemoteConfigReady fills the limits through SetUpData and so ends the waiting. The dictionary
 * holds the routines still running, so that CancelInAppReview can stop one by its id.
 */
using System.Globalization;
using System.Collections;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Tallowick.InAppReview
{
    /// <summary>
    /// Decides from the remote configuration and the usage metrics whether a request may show the store's review
    /// prompt, and starts it at most once per run.
    /// </summary>
    public sealed class InAppReview : Singleton<InAppReview>, IInAppReviewService
    {
        public const string KeyEnabled = "Common.Marketing.InAppReview.Enabled";
        public const string KeyMinimumRuns = "Common.Marketing.InAppReview.MinimumRuns";
        public const string KeyMinimumRunTime = "Common.Marketing.InAppReview.MinimumRunTimeS";
        public const string KeyMonthsBetween = "Common.Marketing.InAppReview.Google.MinimumRunTimeBetweenRateRequestsMonths";
        public const float SetupWait = 30f;
        /// <summary>
        /// With SetupWait this gives 3 x 30 = 90 seconds of waiting at most.
        /// </summary>
        public const int MaxSetupWaits = 3;

        public struct InAppReviewProperties
        {
            public bool isEnabled;
            public int minLaunches;
            public float minTimeInApp;
            public int minTimeBetweenRateRequestsMonths;
        }

        /// <summary>
        /// Starts at 1, which keeps 0 free as the answer for a request that was not started.
        /// </summary>
        private static uint requestIdentifierCounter { get => _requestIdentifierCounterSlot.Value; set => _requestIdentifierCounterSlot.Value = value; }
        private static readonly AppSlot<uint> _requestIdentifierCounterSlot = new(1);
        /// <summary>
        /// Counts waits across requests, not per request: two that wait at the same time draw on
        /// the same three.
        /// </summary>
        private static int waitForSetupAttempts { get => _waitForSetupAttemptsSlot.Value; set => _waitForSetupAttemptsSlot.Value = value; }
        private static readonly AppSlot<int> _waitForSetupAttemptsSlot = new(default(int)!);

        private InAppReviewProperties properties = new() { isEnabled = true, minTimeBetweenRateRequestsMonths = 4 };
        private bool hasShownInAppReview;
        private readonly Dictionary<uint, Coroutine> inAppReviewRequests = new();
        private bool remoteConfigReady;
        private bool isSetUp;
        private IRemoteConfig? config;

        public InAppReviewProperties Properties => properties;
        public bool IsSetUp => isSetUp;
        public bool HasShownInAppReview => hasShownInAppReview;
        public int PendingRequests => inAppReviewRequests.Count;

        public void OnRemoteConfigReady(IRemoteConfig remoteConfig)
        {
            config = remoteConfig;
            // Must be set before SetUpData, which copies it into isSetUp.
            remoteConfigReady = true;
            SetUpData();
        }

        /// <summary>
        /// Reads the limits again from the current configuration; a missing key falls back to
        /// enabled, 0 runs, 0 seconds and 4 months. When the feature is disabled it returns early
        /// and the other limits keep their previous values.
        /// </summary>
        public void SetUpData()
        {
            var c = config;
            properties.isEnabled = c is null || !c.TryGetValue<bool>(KeyEnabled, out var enabled) || enabled;
            // Stays false when this runs before the remote configuration has come, and
            // CanShowInAppReview then refuses.
            isSetUp = remoteConfigReady;
            if (!properties.isEnabled) return;
            properties.minLaunches = c is not null && c.TryGetValue<int>(KeyMinimumRuns, out var runs) ? runs : 0;
            properties.minTimeInApp = c is not null && c.TryGetValue<float>(KeyMinimumRunTime, out var seconds) ? seconds : 0f;
            properties.minTimeBetweenRateRequestsMonths = c is not null && c.TryGetValue<int>(KeyMonthsBetween, out var months) ? months : 4;
        }

        public uint ShowInAppReview(Action? callback)
        {
            if (StoredSettings.GetInt(PlayerPrefKeys.UserReviewedAppPrefString, 0) == 1) return 0;
            uint id = requestIdentifierCounter++;
            var routine = StartCoroutine(RequestRoutine(id, callback));
            // A routine that finished inside StartCoroutine has already made its Remove call, so
            // storing it now would leave an entry for a request that is over.
            if (!routine.IsDone) inAppReviewRequests[id] = routine;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "InAppReview: Adding request {0}", id));
            return id;
        }

        public void CancelInAppReview(uint id)
        {
            // An id of 0, of a finished request or of one already cancelled is not in the
            // dictionary and changes nothing. Stopping the routine also means its callback does
            // not run.
            if (!inAppReviewRequests.TryGetValue(id, out var routine) || !this.Exists()) return;
            inAppReviewRequests.Remove(id);
            StopCoroutine(routine);
        }

        private IEnumerator RequestRoutine(uint id, Action? callback)
        {
            // The flag is looked at again only after a full wait, so a configuration that arrives
            // 5 seconds into one is noticed 25 seconds later.
            while (!isSetUp && waitForSetupAttempts < MaxSetupWaits)
            {
                waitForSetupAttempts++;
                yield return new WaitForUnscaledSeconds(SetupWait);
            }
            if (!isSetUp) SetUpData();
            if (CanShowInAppReview())
            {
                ShowNativeInAppReview();
                hasShownInAppReview = true;
                MarkInAppReviewShownAtLeastOnce();
            }
            // Runs whether or not a prompt was shown; an exception from it is logged so that the
            // request is still removed below.
            try { callback?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
            inAppReviewRequests.Remove(id);
        }

        /// <summary>
        /// Not a pure query: a true result has already restarted the time since the last rate
        /// request, so call it only when the prompt follows.
        /// </summary>
        public bool CanShowInAppReview()
        {
            if (!isSetUp || !properties.isEnabled || hasShownInAppReview) return false;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Properties: {0}, {1}, {2}",
                properties.minLaunches, properties.minTimeBetweenRateRequestsMonths, properties.minTimeInApp));
            var metrics = ServiceContainer.HasService<IVelkAppMetrics>() ? ServiceContainer.GetService<IVelkAppMetrics>() : null;
            if (metrics is null) return false;
            if (metrics.SessionDuration < properties.minTimeInApp) return false;
            if (metrics.SessionCount < properties.minLaunches) return false;
            // Three more sessions or three more activities since the last prompt are enough; it
            // refuses only when both fall short. With the last prompt at session 5 and activity
            // 10, session 7 with 12 activities is refused, while session 8 or activity 13 passes.
            if (metrics.SessionCount < metrics.LastPromptSession + 3 && metrics.ActivitiesCompleted < metrics.LastPromptActivity + 3) return false;
            metrics.ResetTimeInAppSinceLastRateRequest();
            return true;
        }

        public void ShowNativeInAppReview() => InAppReviewWrapper.ShowInAppReviewDialog();

        public void MarkInAppReviewShownAtLeastOnce()
        {
            var metrics = ServiceContainer.HasService<IAppMetricsService>() ? ServiceContainer.GetService<IAppMetricsService>() : null;
            // Without the metrics service the method leaves before the stored flag is set.
            if (metrics is null)
            {
                Log.Info("InAppReview::MarkInAppReviewShownAtLeastOnce - IAppMetricsService is NULL!");
                Log.Exception(new NullReferenceException("IAppMetricsService"));
                return;
            }
            StoredSettings.SetInt(PlayerPrefKeys.InAppReviewShownAtLeastOncePrefString, 1);
            metrics.ResetTimeInAppSinceLastRateRequest();
        }
    }
}
