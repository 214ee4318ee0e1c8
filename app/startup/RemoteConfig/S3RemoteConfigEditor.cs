/*
 * Adds a polling loop to the base configuration: once a first table is in force, it compares the
 * cached file's write time every two seconds and reloads on a later one.
 */
using System.Collections;
using Tallowick.Utils;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Tallowick.Configuration.Remote
{
    /// <summary>
    /// A remote configuration that also reloads its cached copy whenever the file changes on disk (for editing the
    /// copy by hand while the app runs).
    /// </summary>
    public class S3RemoteConfigEditor : S3RemoteConfig
    {
        public const float WatchInterval = 2f;

        private string watchedPath = "";

        public override void Setup(string env, string baseAddress)
        {
            watchedPath = Path.Combine(Application.PersistentDataPath, FileName);
            base.Setup(env, baseAddress);
            StartCoroutine(WatchCachedCopy());
        }

        private IEnumerator WatchCachedCopy()
        {
            while (!IsReady) yield return null;
            // A missing file records MinValue, so creating it later counts as a change.
            DateTime recorded = File.Exists(watchedPath) ? File.GetLastWriteTimeUtc(watchedPath) : DateTime.MinValue;
            while (true)
            {
                yield return new WaitForUnscaledSeconds(WatchInterval);
                DateTime seen = DateTime.MinValue;
                var path = watchedPath;
                yield return ThreadWrapper.CreateThread(() => { if (File.Exists(path)) seen = File.GetLastWriteTimeUtc(path); });
                // A deleted file leaves seen at MinValue and triggers no reload.
                if (seen <= recorded) continue;
                // Recorded before the reload, so an invalid edit is tried once and not again until
                // the next save.
                recorded = seen;
                TaggedLog.Error(LogTag, "Local remote config file changed, reloading...");
                yield return ReadCachedCopy();
            }
        }
    }
}
