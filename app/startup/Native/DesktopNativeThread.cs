using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Startup.Native
{
    /// <summary>
    /// What the desktop's stand-ins for native bridges share: their answers come from the device profile and reach
    /// the app on a worker thread, as a native bridge's callbacks do, so the hand-over to the main thread is real.
    /// </summary>
    public static class DesktopNativeThread
    {
        /// <summary>Runs <paramref name="answer"/> on a new background thread; a failure is logged there.</summary>
        public static Thread Answer(string name, Action answer)
        {
            ArgumentNullException.ThrowIfNull(answer);
            var thread = new Thread(() =>
            {
                try { answer(); }
                catch (Exception e) { Log.Exception(e); }
            })
            {
                IsBackground = true,
                Name = "Native " + name,
            };
            thread.Start();
            return thread;
        }

        /// <summary>The device profile's extra answer under <paramref name="key"/>, or null.</summary>
        public static string? Extra(string key) =>
            DeviceProfile.Current.Extra.TryGetValue(key, out var v) ? v : null;

        /// <summary>False only when the profile's extra answer under <paramref name="key"/> is "false" (any case).</summary>
        public static bool Available(string key) =>
            !string.Equals(Extra(key)?.Trim(), "false", StringComparison.OrdinalIgnoreCase);
    }
}
