using System.Collections;
using Tallowick.Utils;
using Wumblet.Engine;
using Wumblet.Engine.Net;

namespace TWBookshelf
{
    /// <summary>
    /// The shelf's web requests, one at a time: the ETag of an address (HEAD) and the download of an address into a
    /// file (GET, written from a worker thread). Callers poll <see cref="IsDownloaderBusy"/> every frame.
    /// </summary>
    public sealed class TWBookshelfResourceDownloader : Behaviour
    {
        /// <summary>Seconds a HEAD request may take.</summary>
        public const int HeadTimeoutSeconds = 60;

        /// <summary>Seconds a download may take.</summary>
        public const int DownloadTimeoutSeconds = 120;

        /// <summary>Downloads above this size are refused (shelf files and pictures are small).</summary>
        public const int MaxDownloadBytes = 8 * 1024 * 1024;

        private WebRequest? currentRequest;
        private bool busy;
        private bool error;
        private string lastETag = "";

        public bool IsDownloaderBusy => busy;
        public bool WasDownloadError => error;
        public string LastETagRequested => lastETag;

        /// <summary>Requests sent so far (HEAD and GET).</summary>
        public int RequestsSent { get; private set; }

        protected override void Awake()
        {
            base.Awake();
            if (GameObject.Transform.Parent is null) KeepAcrossScenes(GameObject);
            busy = false;
            error = false;
        }

        /// <summary>Asks for the "ETag" of <paramref name="url"/>; a failure or an answer without one counts as an error.</summary>
        public void RequestETag(string url)
        {
            busy = true;
            StartCoroutine(HeadRoutine(url));
        }

        private IEnumerator HeadRoutine(string url)
        {
            var request = WebRequest.Head(url);
            request.Timeout = HeadTimeoutSeconds;
            currentRequest = request;
            RequestsSent++;
            yield return request.SendWebRequest();
            var etag = request.Result == WebRequestResult.Success ? request.GetResponseHeader("ETag") : null;
            if (!string.IsNullOrEmpty(etag))
            {
                lastETag = etag;
                error = false;
            }
            else
            {
                if (request.Result == WebRequestResult.Success)
                    Log.Warning("TWBookshelfResourceDownloader::RequestETag - no ETag in the answer for " + url);
                error = true;
            }
            request.Dispose();
            busy = false;
        }

        /// <summary>Downloads <paramref name="url"/> into <paramref name="dst"/> (replacing it atomically).</summary>
        public void StartDownload(string url, string dst)
        {
            if (currentRequest is not null && busy)
            {
                Log.Error("Download already in progress!\ncurrent download:" + currentRequest.Url + "\nrequested download:" + url);
                return;
            }
            busy = true;
            StartCoroutine(DownloadRoutine(url, dst));
        }

        private IEnumerator DownloadRoutine(string url, string dst)
        {
            var request = WebRequest.Get(url);
            request.Timeout = DownloadTimeoutSeconds;
            request.MaxBytes = MaxDownloadBytes;
            currentRequest = request;
            RequestsSent++;
            yield return request.SendWebRequest();
            var body = request.Bytes;
            string? problem = request.Result != WebRequestResult.Success ? request.Error ?? "the request failed"
                : body is null ? "no body arrived"
                : body.Length > MaxDownloadBytes ? "the body is larger than " + MaxDownloadBytes + " bytes"
                : null;
            request.Dispose();
            if (problem is not null)
            {
                Log.Error("Errror downloading: " + url);
                Log.Error(problem);
                error = true;
                busy = false;
                yield break;
            }
            bool written = false;
            yield return ThreadWrapper.CreateThread(() =>
            {
                AtomicFile.WriteAllBytes(dst, body!);
                written = true;
            });
            if (!written)
            {
                Log.Error("Errror downloading: " + url);
                Log.Error("the download could not be written to " + dst);
            }
            error = !written;
            busy = false;
        }
    }
}
