using System.Globalization;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Core
{
    /// <summary>
    /// Shared pieces of the desktop's stand-ins for the native bridges: answers come from the device profile
    /// (<c>--device-profile</c>, its Extra entries) and arrive on a worker thread, as the native ones do.
    /// </summary>
    public static class NativeBridge
    {
        /// <summary>Extra entries of the device profile that the desktop bridges read.</summary>
        public static class Keys
        {
            /// <summary>Identifier the shared support store answers when it holds none yet ("" = none; absent = a new one is made).</summary>
            public const string SupportIdentifier = "SupportIdentifier";
            /// <summary>"false": the shared support store is unavailable (no activity), nothing is read or written.</summary>
            public const string SharedStoreAvailable = "SharedStore.Available";
            /// <summary>Result text of the native parental gate (default "fail").</summary>
            public const string NativeGateResult = "AgeGate.NativeResult";
            /// <summary>"false": the store controller cannot open store pages.</summary>
            public const string StoreAvailable = "AppStore.Available";
            /// <summary>Error code name of the review-flow request (default "NoError").</summary>
            public const string ReviewRequestError = "StoreReview.RequestError";
            /// <summary>Error code name of the review-flow launch (default "NoError").</summary>
            public const string ReviewLaunchError = "StoreReview.LaunchError";
            /// <summary>Milliseconds a native answer takes (default 0).</summary>
            public const string AnswerDelayMs = "Bridge.DelayMs";
        }

        /// <summary>The profile's Extra value of <paramref name="key"/>, or null.</summary>
        public static string? Extra(string key) =>
            DeviceProfile.Current.Extra.TryGetValue(key, out var v) ? v : null;

        /// <summary>False only when the profile's entry says "false" (any letter case).</summary>
        public static bool IsAvailable(string key) =>
            !string.Equals(Extra(key)?.Trim(), "false", StringComparison.OrdinalIgnoreCase);

        /// <summary>Runs <paramref name="answer"/> on a worker thread after the profile's answer delay.</summary>
        public static void AnswerOnWorker(string name, Action answer)
        {
            int delay = 0;
            if (Extra(Keys.AnswerDelayMs) is string d) int.TryParse(d, NumberStyles.Integer, CultureInfo.InvariantCulture, out delay);
            var thread = new Thread(() =>
            {
                try
                {
                    if (delay > 0) Thread.Sleep(Math.Min(delay, 10_000));
                    answer();
                }
                catch (Exception e) { Log.Exception(e); }
            })
            {
                IsBackground = true,
                Name = "Native " + name,
            };
            thread.Start();
        }
    }
}
