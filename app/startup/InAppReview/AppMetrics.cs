using Tallowick.Core;
using Wumblet.Engine;

namespace Tallowick.InAppReview
{
    /// <summary>
    /// Usage metrics kept in stored settings: sessions, seconds in the foreground (as floats), and the session and
    /// activity counts at the last review prompt. Seconds stored as integers by older builds are read once and
    /// stored again as floats.
    /// </summary>
    public sealed class AppMetrics : Singleton<AppMetrics>, IVelkAppMetrics
    {
        public const float BlockTime = 5f;

        private float lastSuspendTime;
        private float awakeTime;
        private bool awakeCalled;

        protected override void OnInitialize()
        {
            base.OnInitialize();
            MigrateSeconds(PlayerPrefKeys.SecondsInAppPrefString);
            MigrateSeconds(PlayerPrefKeys.SecondsInAppSinceLastRateRequestPrefString);
            StoredSettings.SetInt(PlayerPrefKeys.SessionCountPrefString, Saturated(SessionCount));
            StoredSettings.Save();
            lastSuspendTime = awakeTime = Time.UnscaledTime;
            awakeCalled = true;
        }

        /// <summary>Stores an integer seconds value again as a float (older builds wrote integers).</summary>
        public static void MigrateSeconds(string key)
        {
            var store = StoredSettings.Store;
            if (store.TypeOf(key) != "int") return;
            int old = store.GetInt(key);
            store.SetFloat(key, old);
            store.Save();
            Log.Info("AppMetrics::MigrateSeconds - '" + key + "' is now stored as a float");
        }

        /// <summary>A seconds value (0 when absent); an integer value is migrated first.</summary>
        public static float ReadSeconds(string key)
        {
            MigrateSeconds(key);
            return StoredSettings.GetFloat(key, 0f);
        }

        private static float Now => Time.UnscaledTime;

        public int SessionCount => StoredSettings.GetInt(PlayerPrefKeys.SessionCountPrefString, 0);
        public float SessionDuration => Now - lastSuspendTime;
        public float TimeInApp => ReadSeconds(PlayerPrefKeys.SecondsInAppPrefString) + (Now - lastSuspendTime);

        public float TimeSinceLastRateReqeustSeconds =>
            StoredSettings.GetInt(PlayerPrefKeys.InAppReviewShownAtLeastOncePrefString, 0) != 1
                ? 0f
                : ReadSeconds(PlayerPrefKeys.SecondsInAppSinceLastRateRequestPrefString) + (Now - lastSuspendTime);

        public int ActivitiesCompleted => StoredSettings.GetInt(PlayerPrefKeys.ActivitiesCompleted, 0);
        public int LastPromptSession => StoredSettings.GetInt(PlayerPrefKeys.InAppReviewLastPromptSession, 1);
        public int LastPromptActivity => StoredSettings.GetInt(PlayerPrefKeys.InAppReviewLastPromptActivity, 0);

        public void ActivityCompleted() => StoredSettings.SetInt(PlayerPrefKeys.ActivitiesCompleted, Saturated(ActivitiesCompleted));

        /// <summary>The count plus one, held at the largest integer instead of wrapping round to a negative count.</summary>
        private static int Saturated(int count) => count < int.MaxValue ? count + 1 : int.MaxValue;

        public void ResetTimeInAppSinceLastRateRequest()
        {
            StoredSettings.SetFloat(PlayerPrefKeys.SecondsInAppSinceLastRateRequestPrefString, 0f);
            StoredSettings.SetInt(PlayerPrefKeys.InAppReviewLastPromptSession, SessionCount);
            StoredSettings.SetInt(PlayerPrefKeys.InAppReviewLastPromptActivity, ActivitiesCompleted);
            StoredSettings.Save();
        }

        protected override void OnApplicationPause(bool paused)
        {
            base.OnApplicationPause(paused);
            if (!awakeCalled || Now - awakeTime < BlockTime) return;
            if (paused)
            {
                float elapsed = Now - lastSuspendTime;
                AddSeconds(PlayerPrefKeys.SecondsInAppPrefString, elapsed);
                AddSeconds(PlayerPrefKeys.SecondsInAppSinceLastRateRequestPrefString, elapsed);
                StoredSettings.Save();
            }
            else
            {
                StoredSettings.SetInt(PlayerPrefKeys.SessionCountPrefString, Saturated(SessionCount));
                lastSuspendTime = Now;
                StoredSettings.Save();
            }
        }

        private static void AddSeconds(string key, float seconds) => StoredSettings.SetFloat(key, ReadSeconds(key) + seconds);
    }
}
