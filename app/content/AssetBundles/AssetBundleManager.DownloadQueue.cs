/*
 * Queues bundle downloads and runs them one at a time. DownloadAssetBundle adds a request, and
 * Update starts the first one when nothing runs, as a plain transfer for a streaming-assets load
 * or after a HEAD request otherwise. The running request stays at the head of _downloadList until
 * it ends, through Completed, Failed, FailWithoutTransfer or ClearCurrentRequest. Each of these
 * brings the record and the queue up to date before it calls back, so callbacks may queue again.
 * Trouble that would hit other downloads as well, such as no connection or a full disk, cancels
 * the whole queue and the video queue.
 */
using System.Collections;
using System.Globalization;
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.App.Content.Net;
using Wumblet.Engine;
using Wumblet.App.Content;
using Wumblet.App.Core;

namespace AssetBundles
{
    public sealed partial class AssetBundleManager
    {
        public sealed class AssetBundleDownloadRequest
        {
            /// <summary>
            /// Must be set on creation, as every use reads it without a null check.
            /// </summary>
            public AssetBundleInfo Info = null!;
            public Action<string>? OnComplete;
            public Action<string, string>? OnFail;
            public bool ShowPopupErrors;
            public override string ToString() => Info.assetBundleName;
        }

        /// <summary>
        /// Limit in seconds for the HEAD request alone; the transfer has its own stall limit in
        /// AssetBundleDownloadOperation.
        /// </summary>
        public const float HeadTimeoutSeconds = 30f;
        /// <summary>Real-time limit of the version-database and video-manifest requests.</summary>
        public const float ManifestTimeoutSeconds = 60f;

        /// <summary>
        /// Holds waiting requests and the running one, so the duplicate check in
        /// DownloadAssetBundle covers both.
        /// </summary>
        private readonly List<AssetBundleDownloadRequest> _downloadList = new();
        private AssetBundleDownloadRequest? _currentRequest;
        /// <summary>
        /// Doubles as the busy mark: Update starts nothing while it is set, so each way of ending a
        /// request must clear it.
        /// </summary>
        private AssetBundleDownloadOperation? _currentOperation;
        private Coroutine? _currentRoutine;

        /// <summary>Raised with the requested name for every download request (also for names not in the database).</summary>
        public static event Action<string>? AssetBundleDownloadEvent { add => AssetBundleDownloadEventSlot.Value += value; remove => AssetBundleDownloadEventSlot.Value -= value; }
        private static readonly AppSlot<Action<string>?> AssetBundleDownloadEventSlot = new((Action<string>?)null);

        /// <summary>
        /// A live view, not a copy: it includes the running request and changes as requests end, so
        /// don't call code that alters the queue while looping over it.
        /// </summary>
        public IReadOnlyList<AssetBundleDownloadRequest> DownloadList => _downloadList;
        public AssetBundleDownloadRequest? CurrentRequest => _currentRequest;

        public void DownloadAssetBundle(string name, Action<string>? onComplete, Action<string, string>? onFail, bool showPopupErrors)
        {
            // A name without a record queues nothing and calls neither callback, but the event
            // below is still raised.
            var info = GetInfo(name);
            if (info is not null)
            {
                // A bundle already queued or running returns before the event, and the callbacks
                // of this second call are not kept.
                if (_downloadList.Any(r => string.Equals(r.Info.assetBundleName, name, StringComparison.OrdinalIgnoreCase))) return;
                Log(LogType.Info, "Adding [" + name + "] to download queue");
                info.state = AssetBundleState.DownloadPending;
                _downloadList.Add(new AssetBundleDownloadRequest { Info = info, OnComplete = onComplete, OnFail = onFail, ShowPopupErrors = showPopupErrors });
            }
            // A subscriber's exception is logged and goes no further, so the caller carries on and
            // the request stays queued.
            try { AssetBundleDownloadEventSlot.Value?.Invoke(name); }
            catch (Exception e)
            {
                Wumblet.Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "AssetBundleManager::DownloadAssetBundle - An unhandled exception of type '{0}' occured trying to Download assetbundle '{1}'. Message: '{2}'.", e.GetType().Name, name, e.Message));
                Wumblet.Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "AssetBundleManager::DownloadAssetBundle - Stacktrace: {0}", e.StackTrace));
            }
        }

        public bool IsAssetBundleDownloadActiveOrPending(string name) =>
            (_currentRequest is not null && string.Equals(_currentRequest.Info.assetBundleName, name, StringComparison.OrdinalIgnoreCase))
            || _downloadList.Any(r => string.Equals(r.Info.assetBundleName, name, StringComparison.OrdinalIgnoreCase));

        public void ClearCurrentRequest(string? failMessage)
        {
            // The local keeps the request, because the field is cleared before the log line and
            // the callback need it.
            var req = _currentRequest;
            if (req is null) return;
            // Stopping the routine comes first so that it can't go on with a disposed operation.
            // The routine also gets here itself through CancelEverything, which is why a yield
            // break follows each such call.
            _currentRoutine?.Stop();
            _currentRoutine = null;
            _currentOperation?.Dispose();
            _currentOperation = null;
            _currentRequest = null;
            _downloadList.Remove(req);
            Log(LogType.Info, "Removing [" + req.Info.assetBundleName + "] from download queue");
            req.Info.state = AssetBundleState.NotDownloaded;
            req.Info.downloadProgress = 0f;
            // Called last, when the request has left the queue, so the callback may ask for the
            // same bundle again.
            req.OnFail?.Invoke(req.Info.assetBundleName, failMessage ?? "Cancelled");
        }

        public void ClearDownloadQueue()
        {
            // The copy is made and the list emptied before any callback runs, since a callback may
            // change _downloadList and a loop over it would then throw. The running request is
            // left alone.
            var list = _downloadList.Where(r => !ReferenceEquals(r, _currentRequest)).ToList();
            _downloadList.RemoveAll(r => !ReferenceEquals(r, _currentRequest));
            foreach (var r in list)
            {
                r.Info.state = AssetBundleState.NotDownloaded;
                r.Info.downloadProgress = 0f;
                Log(LogType.Info, "Removing [" + r.Info.assetBundleName + "] from download queue");
                r.OnFail?.Invoke(r.Info.assetBundleName, "Cancelled");
            }
        }

        /// <summary>The current request, this queue and the video queue all fail; the current one with <paramref name="message"/>.</summary>
        private void CancelEverything(string message)
        {
            // The running request goes first, to get the real message; those still waiting then
            // get 'Cancelled'.
            ClearCurrentRequest(message);
            ClearDownloadQueue();
            if (AssetManager.HasInstance)
            {
                AssetManager.In(this.App()).ClearCurrentRequest(null);
                AssetManager.In(this.App()).ClearDownloadQueue();
            }
        }

        protected override void Update()
        {
            // The queue also rests while the host database is awaited.
            if (_currentOperation is not null || _downloadList.Count == 0 || IsAwaitingHostDatabase) return;
            // The request is read but not removed; EndRequest or ClearCurrentRequest takes it out.
            var req = _downloadList[0];
            _currentRequest = req;
            _currentOperation = new AssetBundleDownloadOperation(Utility.GetAssetBundleServerURL(false), req.Info);
            req.Info.state = AssetBundleState.Downloading;
            _currentRoutine = StartCoroutine(Utility.IsStreamingAssetsFolderLoad ? LocalCopyRoutine(req, _currentOperation) : DownloadRoutine(req, _currentOperation));
        }

        private IEnumerator DownloadRoutine(AssetBundleDownloadRequest req, AssetBundleDownloadOperation op)
        {
            var name = req.Info.assetBundleName;
            if (!AssetManager.CanDownloadNoPromptStatic())
            {
                if (req.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorNoInternetConnection);
                CancelEverything("Wifi unavailable");
                yield break;
            }
            var url = op.Url;
            Wumblet.Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "AssetBundleManager::DownloadCurrentAssetBundle - Beginning Download: [{0}] from {1}", name, url));
            var head = ContentTransport.Current.Head(url);
            // Storing the HEAD request in the operation lets ClearCurrentRequest dispose it like a
            // transfer.
            op._www = head;
            float timer = 0f;
            while (!head.IsDone)
            {
                // Only time spent waiting for the host counts; a busy machine that has not run the request yet is slow, not offline.
                if (!head.IsWaitingForThisMachine) timer += Time.DeltaTime;
                if (timer > HeadTimeoutSeconds)
                {
                    head.Dispose();
                    if (req.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorNoInternetConnection);
                    CancelEverything("Connection timed out");
                    yield break;
                }
                yield return null;
            }
            // The operation lets go of the finished HEAD request; DownloadData will put its own
            // request in this field.
            op._www = null;
            if (head.Error is not null)
            {
                head.Dispose();
                if (req.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorGenericDownload);
                CancelEverything(ContentDialogs.WithStatus(head));
                yield break;
            }
            // Read before the request is disposed.
            var lengthText = head.GetResponseHeader("Content-Length");
            head.Dispose();
            if (lengthText is null)
            {
                Wumblet.Engine.Log.Error("Malformed head request: No [Content-Length] header");
                // A bad header concerns this file alone, so only this request fails and the queue
                // goes on, unlike the CancelEverything cases.
                FailWithoutTransfer(req, "Invalid Header Response");
                yield break;
            }
            // NumberStyles.None takes digits only: '2048' passes, while '-1', '+5' or '1,024' are
            // refused.
            if (!ulong.TryParse(lengthText, NumberStyles.None, CultureInfo.InvariantCulture, out var length))
            {
                Wumblet.Engine.Log.Error("Malformed head request: invalid [Content-Length] header");
                FailWithoutTransfer(req, "invalid [Content-Length] header");
                yield break;
            }
            if (!ContentDialogs.FitsOnDisk(length))
            {
                if (req.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorInsufficientDiskSpace_Download);
                CancelEverything("Insufficient Space");
                yield break;
            }
            // The clamp keeps the cast from wrapping: 18446744073709551615 would turn into -1, but
            // becomes 9223372036854775807. The length only matters when the record has no size.
            yield return op.DownloadData(Utility.GetLocalFolderPathSaveAssetBundle, (long)Math.Min(length, long.MaxValue), () => Completed(req), m => Failed(req, m));
        }

        private IEnumerator LocalCopyRoutine(AssetBundleDownloadRequest req, AssetBundleDownloadOperation op)
        {
            Wumblet.Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "AssetBundleManager::LoadCurrentAssetBundle - Beginning Load: [{0}] from {1}", req.Info.assetBundleName, op.Url));
            // No connection test, HEAD request or stall limit applies here, and -1 stands in for
            // the length that no header announced.
            yield return op.DownloadData(Utility.GetLocalFolderPathSaveAssetBundle, -1, () => Completed(req), m => Failed(req, m), withTimeout: false);
        }

        private void FailWithoutTransfer(AssetBundleDownloadRequest req, string message)
        {
            // Ending the request first frees its name, so OnFail can queue it again without being
            // dropped as a duplicate.
            EndRequest(req, AssetBundleState.NotDownloaded, 0f);
            req.OnFail?.Invoke(req.Info.assetBundleName, message);
            if (req.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorGenericDownload);
        }

        /// <summary>The current request ends: its record takes the final state and the queue moves on next frame.</summary>
        private void EndRequest(AssetBundleDownloadRequest req, AssetBundleState state, float progress)
        {
            req.Info.state = state;
            req.Info.downloadProgress = progress;
            _downloadList.Remove(req);
            // With this cleared, the next Update may start another request. Nothing is disposed
            // here, because the callers have already released their web requests.
            _currentOperation = null;
            _currentRoutine = null;
            // Clears the field only if it still points to this request, so a different current one
            // is left in place.
            if (ReferenceEquals(_currentRequest, req)) _currentRequest = null;
        }

        private void Completed(AssetBundleDownloadRequest req)
        {
            // The record is Available before OnComplete runs, so the callback can rely on that
            // state.
            EndRequest(req, AssetBundleState.Available, 1f);
            req.OnComplete?.Invoke(req.Info.assetBundleName);
        }

        private void Failed(AssetBundleDownloadRequest req, string message)
        {
            Log(LogType.Error, "The download of [" + req.Info.assetBundleName + "] from " + Utility.GetAssetBundleServerURL(false) + req.Info.assetBundleName + req.Info.extension + " failed: " + message);
            EndRequest(req, AssetBundleState.NotDownloaded, 0f);
            req.OnFail?.Invoke(req.Info.assetBundleName, message);
            if (req.ShowPopupErrors)
            {
                // Tied to the text that DownloadData passes on a stall. If the wording changes
                // there, a timeout would get the general dialog and the waiting requests would
                // stay queued.
                if (message.Contains("Connection timed out", StringComparison.Ordinal))
                {
                    ContentDialogs.ShowError(DialogString.ErrorConnectionTimeout);
                    ClearDownloadQueue();
                }
                else ContentDialogs.ShowError(DialogString.ErrorGenericDownload);
            }
        }
    }
}
