using System.Globalization;
using System.Collections;
using Tallowick.Utils;
using Wumblet.Engine;
using Wumblet.Engine.Net;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The download pattern of the configuration files: a HEAD for the "ETag", compared with the one kept in stored
    /// settings; a GET only when there is no usable cached copy or the ETag changed; the copy written on a worker
    /// thread; every failed request retried once the network is reachable and 60 seconds have passed.
    /// </summary>
    public sealed class RemoteFileFetch
    {
        public const int DownloadTimeout = 60;
        public const float RetryWait = 60f;

        public RemoteFileFetch(string url, string cachePath, string etagKey, string tag)
        {
            Url = url;
            CachePath = cachePath;
            ETagKey = etagKey;
            Tag = tag;
            ETagTag = tag;
        }

        public string Url { get; }
        public string CachePath { get; }
        public string ETagKey { get; }

        /// <summary>Log tag of request errors.</summary>
        public string Tag { get; }

        /// <summary>Log tag of a missing ETag (the same as <see cref="Tag"/> unless set).</summary>
        public string ETagTag { get; init; }

        public string HeadErrorFormat { get; init; } = "Error downloading remote config:{0}, trying again in {1} seconds";
        public string GetErrorFormat { get; init; } = "Error downloading remote config:{0}, trying again in {1} seconds";

        /// <summary>A usable cached copy exists (the caller decides before <see cref="Run"/>; set after a stored download).</summary>
        public bool IsOnDisk { get; set; }

        /// <summary>Checks a downloaded body before it is kept; false drops it (nothing written, ETag not stored).</summary>
        public Func<string, bool>? AcceptBody { get; init; }

        /// <summary>The ETag of the last answer (null when it had none).</summary>
        public string? ETag { get; private set; }

        /// <summary>The downloaded body that was kept, or null.</summary>
        public string? Body { get; private set; }

        /// <summary>True once a downloaded body was written and its ETag stored.</summary>
        public bool Stored { get; private set; }

        public IEnumerator Run()
        {
            // Header check.
            while (true)
            {
                using var head = WebRequest.Head(Url);
                head.Timeout = DownloadTimeout;
                yield return head.SendWebRequest();
                if (head.Result != WebRequestResult.Success)
                {
                    TaggedLog.Warning(Tag, string.Format(CultureInfo.InvariantCulture, HeadErrorFormat, head.Error, (int)RetryWait));
                    yield return RetryPause();
                    continue;
                }
                ETag = head.GetResponseHeader("ETag");
                if (ETag is null) TaggedLog.Error(ETagTag, string.Format(CultureInfo.InvariantCulture, "ETag not found for url: {0}", Url));
                break;
            }
            if (IsOnDisk && string.Equals(StoredSettings.GetString(ETagKey, ""), ETag, StringComparison.Ordinal)) yield break;

            // Download.
            string? body;
            while (true)
            {
                using var get = WebRequest.Get(Url);
                get.Timeout = DownloadTimeout;
                yield return get.SendWebRequest();
                if (get.Result != WebRequestResult.Success)
                {
                    TaggedLog.Error(Tag, string.Format(CultureInfo.InvariantCulture, GetErrorFormat, get.Error, (int)RetryWait));
                    yield return RetryPause();
                    continue;
                }
                ETag = get.GetResponseHeader("ETag");
                if (ETag is null)
                {
                    TaggedLog.Error(ETagTag, string.Format(CultureInfo.InvariantCulture, "ETag not found for url: {0}", Url));
                    yield break;
                }
                body = get.Text;
                break;
            }
            if (string.IsNullOrEmpty(body)) yield break;
            if (AcceptBody is not null && !AcceptBody(body)) yield break;

            string? writeError = null;
            var text = body;
            yield return ThreadWrapper.CreateThread(() =>
            {
                try { AtomicFile.WriteAllText(CachePath, text); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { writeError = e.Message; }
            });
            if (writeError is not null)
            {
                TaggedLog.Error(Tag, string.Format(CultureInfo.InvariantCulture, "Could not keep the downloaded copy at {0}: {1}", CachePath, writeError));
                yield break;
            }
            StoredSettings.SetString(ETagKey, ETag);
            StoredSettings.Save();
            IsOnDisk = true;
            Body = body;
            Stored = true;
        }

        /// <summary>Waits while the network is not reachable, then 60 seconds.</summary>
        public static IEnumerator RetryPause()
        {
            while (Application.InternetReachability == NetworkReachability.Offline) yield return null;
            yield return new WaitForUnscaledSeconds(RetryWait);
        }
    }
}
