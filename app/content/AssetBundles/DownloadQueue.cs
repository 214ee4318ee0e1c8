/*
 * Downloads asset bundles one at a time into the local bundle folder and reports trouble through
 * dialogs. DownloadAssetBundle appends a request to _downloadList, and Update starts the first one
 * once _currentOperation is null. DownloadRoutine checks the connection, the announced length and
 * the disk space before it hands over to DownloadData, while LocalCopyRoutine goes there directly.
 * A transfer ends in Completed or Failed, and both go through EndRequest, which frees the queue
 * for the next Update. The queue shares its AssetBundleInfo records with the database lookup, so
 * state and progress are read from there.
 */
using System.Collections;
using System.Globalization;
using Tallowick.Core;
using Tallowick.UI;
using Tallowick.Utils;
using Wumblet.App.Content.Net;
using Wumblet.Engine;

namespace AssetBundles
{
    /// <summary>Dialogs of content delivery, through the dialog service registered at the time.</summary>
    public static class ContentDialogs
    {
        /// <summary>Shows an error; false when no dialog was shown (no service, or a repeat the service suppressed).</summary>
        public static bool ShowError(DialogString text, Action? onClosed = null)
        {
            var dialogs = ServiceContainer.GetService<IDialogService>();
            return dialogs is not null && dialogs.ShowError(text.GetLocalisedString(), null, onClosed);
        }

        /// <summary>
        /// Returns true once the question is handed to the dialog service, not when it is answered;
        /// the answer comes through onClosed. Without a service it returns false and onClosed is
        /// not called, so the caller has to go on by itself.
        /// </summary>
        public static bool ShowQuestion(DialogString text, Action<DialogResult> onClosed)
        {
            var dialogs = ServiceContainer.GetService<IDialogService>();
            if (dialogs is null) return false;
            dialogs.ShowUserDialog(text.GetLocalisedString(), DialogButtonOptions.YesNo, onClosed);
            return true;
        }

        /// <summary>error + " - " + the "STATUS" header, or + " - No status headers".</summary>
        public static string WithStatus(ContentRequest req)
        {
            var status = req.GetResponseHeader("STATUS");
            return (req.Error ?? "Unknown Error") + (string.IsNullOrEmpty(status) ? " - No status headers" : " - " + status);
        }

        /// <summary>Whether length × 1.1 fits the free space (both as 32-bit floats).</summary>
        public static bool FitsOnDisk(ulong length) => (float)length * 1.1f <= (float)FileSystemUtils.GetFreeDiskSpaceBytes();
    }

    /// <summary>One transfer of a bundle file into the bundle folder.</summary>
    public sealed class AssetBundleDownloadOperation : IDisposable
    {
        public const int RETRY_DONWLOAD_COUNT = 0;
        /// <summary>
        /// Limit on the time without progress, not on the whole transfer: a slow download that
        /// keeps moving may take longer.
        /// </summary>
        public const float StallTimeoutSeconds = 30f;

        /// <summary>
        /// Holds the HEAD request first and the file transfer later, so disposing the operation
        /// ends whichever of the two is running.
        /// </summary>
        internal ContentRequest? _www;
        internal int _retryCount;
        internal readonly string _baseDownloadUrl;
        internal readonly bool _rawFile;
        public readonly AssetBundleInfo bundleInfo;
        public bool isProcessing;

        public AssetBundleDownloadOperation(string baseUrl, AssetBundleInfo info, bool rawFile = false)
        {
            // The base gets its closing slash here because Url joins the parts without adding one.
            _baseDownloadUrl = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
            bundleInfo = info;
            _rawFile = rawFile;
        }

        /// <summary>
        /// The extension is appended as it stands, so a separating dot must already be part of it.
        /// A raw file is requested by its name alone.
        /// </summary>
        public string Url => _baseDownloadUrl + bundleInfo.assetBundleName + (_rawFile ? "" : bundleInfo.extension);

        public void Dispose()
        {
            _www?.Dispose();
            _www = null;
        }

        /// <summary>
        /// The check of a finished download against the file hash the database holds (SHA-256, or SHA-1 for 40 digits, in
        /// hex); null when the record carries no hash to check.
        /// </summary>
        internal static Func<string, string?>? VerifierFor(string? hash, string name)
        {
            // The digit count chooses the algorithm: 64 hex digits are 32 bytes (SHA-256), 40 are
            // 20 bytes (SHA-1). Text of another length or with other characters gives no verifier.
            if (string.IsNullOrEmpty(hash) || !hash.All(Uri.IsHexDigit) || hash.Length is not (64 or 40)) return null;
            return path =>
            {
                using var f = File.OpenRead(path);
                var got = Convert.ToHexString(hash.Length == 64 ? System.Security.Cryptography.SHA256.HashData(f) : System.Security.Cryptography.SHA1.HashData(f));
                // ToHexString writes capitals, so case is ignored to let a lower-case stored hash
                // match. Null means the file passed; a text is the error.
                return string.Equals(got, hash, StringComparison.OrdinalIgnoreCase) ? null : $"The download of '{name}' does not match its hash";
            };
        }

        public long GetDownloadedSize() => _www is not null ? bundleInfo.size : 0;

        /// <summary>
        /// Downloads the file into <paramref name="saveFolder"/>: the body goes to a temporary file and replaces the bundle
        /// only when it is whole and as long as the database says. Progress goes into the record.
        /// </summary>
        public IEnumerator DownloadData(string saveFolder, long announcedLength, Action onComplete, Action<string> onFail, bool withTimeout = true)
        {
            isProcessing = true;
            var url = Url;
            Log.Info("DownloadData www " + url);
            var target = Wumblet.App.Content.SafePath.InFolder(saveFolder, bundleInfo.assetBundleName + bundleInfo.extension, "AssetBundleDownloadOperation");
            // A null target ends the operation before a request is made, so there is nothing to
            // dispose on this path.
            if (target is null) { onFail("Invalid bundle name"); yield break; }
            // The database size wins over the announced one. With size 0 and a Content-Length of
            // 5000, 5000 is expected; a local copy without a size passes on -1.
            long expected = bundleInfo.size > 0 ? bundleInfo.size : announcedLength;
            _www = ContentTransport.Current.GetToFile(url, target, expected, VerifierFor(bundleInfo.hashAssetBundle, bundleInfo.assetBundleName));
            // Starting last at -1 makes the first reading count as progress, as long as
            // downloading is allowed.
            float stall = 0f, last = -1f;
            while (!_www.IsDone)
            {
                var p = _www.Progress;
                bundleInfo.downloadProgress = p;
                // The stall clock restarts only when progress has changed and downloading is
                // allowed at that moment. Progress stuck at 0.4 adds up frame times until they
                // pass 30 seconds, and so does a period in which downloading is not allowed, even
                // if bytes still arrive.
                if (AssetManager.CanDownloadNoPromptStatic() && p != last) stall = 0f;
                else stall += Time.DeltaTime;
                last = p;
                if (withTimeout && stall > StallTimeoutSeconds)
                {
                    // The request is released before the callback, because EndRequest only drops
                    // its reference to the operation and does not dispose it.
                    Dispose();
                    onFail("Connection timed out");
                    yield break;
                }
                yield return null;
            }
            // Kept in a local because Dispose sets _www to null while the error text and byte
            // count are still to be read.
            var req = _www;
            if (req.Error is null)
            {
                Log.Info("Saving Bundle to persistent storage: " + saveFolder);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "WWW success! url={0} size={1} bytesDownloaded={2}", url, new FileInfo(target).Length, req.DownloadedBytes));
                Dispose();
                onComplete();
            }
            else
            {
                var msg = ContentDialogs.WithStatus(req);
                Dispose();
                onFail(msg);
            }
        }
    }

    public sealed partial class AssetBundleManager
    {
        public sealed class AssetBundleDownloadRequest
        {
            public AssetBundleInfo Info = null!;
            public Action<string>? OnComplete;
            public Action<string, string>? OnFail;
            public bool ShowPopupErrors;
            public override string ToString() => Info.assetBundleName;
        }

        /// <summary>
        /// Limit on the whole HEAD request, counted from its start, unlike the stall limit of the
        /// transfer.
        /// </summary>
        public const float HeadTimeoutSeconds = 30f;
        /// <summary>Real-time limit of the version-database and video-manifest requests.</summary>
        public const float ManifestTimeoutSeconds = 60f;

        /// <summary>
        /// Waiting requests in order of arrival. The running one stays at the front until it ends,
        /// which is how a second request for the same name is recognised.
        /// </summary>
        private readonly List<AssetBundleDownloadRequest> _downloadList = new();
        private AssetBundleDownloadRequest? _currentRequest;
        /// <summary>
        /// Doubles as the busy mark: Update starts nothing while this is set, so each way of ending
        /// a request must clear it.
        /// </summary>
        private AssetBundleDownloadOperation? _currentOperation;
        private Coroutine? _currentRoutine;

        /// <summary>Raised with the requested name for every download request (also for names not in the database).</summary>
        public static event Action<string>? AssetBundleDownloadEvent;

        public IReadOnlyList<AssetBundleDownloadRequest> DownloadList => _downloadList;
        public AssetBundleDownloadRequest? CurrentRequest => _currentRequest;

        /// <summary>
        /// Queues a bundle by name, ignoring case. If the name is already listed the call returns
        /// at once: the new callbacks are not kept and the event is not raised. A name without a
        /// record raises the event but queues nothing, so neither callback will run.
        /// </summary>
        public void DownloadAssetBundle(string name, Action<string>? onComplete, Action<string, string>? onFail, bool showPopupErrors)
        {
            var info = GetInfo(name);
            if (info is not null)
            {
                if (_downloadList.Any(r => string.Equals(r.Info.assetBundleName, name, StringComparison.OrdinalIgnoreCase))) return;
                Log(LogType.Info, "Adding [" + name + "] to download queue");
                info.state = AssetBundleState.DownloadPending;
                _downloadList.Add(new AssetBundleDownloadRequest { Info = info, OnComplete = onComplete, OnFail = onFail, ShowPopupErrors = showPopupErrors });
            }
            // The request is already queued here, so an exception from a subscriber is logged and
            // neither undoes the request nor reaches the caller.
            try { AssetBundleDownloadEvent?.Invoke(name); }
            catch (Exception e)
            {
                Wumblet.Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "AssetBundleManager::DownloadAssetBundle - An unhandled exception of type '{0}' occured trying to Download assetbundle '{1}'. Message: '{2}'.", e.GetType().Name, name, e.Message));
                Wumblet.Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "AssetBundleManager::DownloadAssetBundle - Stacktrace: {0}", e.StackTrace));
            }
        }

        public bool IsAssetBundleDownloadActiveOrPending(string name) =>
            (_currentRequest is not null && string.Equals(_currentRequest.Info.assetBundleName, name, StringComparison.OrdinalIgnoreCase))
            || _downloadList.Any(r => string.Equals(r.Info.assetBundleName, name, StringComparison.OrdinalIgnoreCase));

        /// <summary>
        /// Aborts the running request, if there is one, and reports it through OnFail; null becomes
        /// "Cancelled". The coroutine is stopped before the operation is disposed, so it cannot
        /// resume on a disposed request. Fields, list and record are reset before OnFail, so the
        /// callback may queue the same bundle again.
        /// </summary>
        public void ClearCurrentRequest(string? failMessage)
        {
            var req = _currentRequest;
            if (req is null) return;
            _currentRoutine?.Stop();
            _currentRoutine = null;
            _currentOperation?.Dispose();
            _currentOperation = null;
            _currentRequest = null;
            _downloadList.Remove(req);
            Log(LogType.Info, "Removing [" + req.Info.assetBundleName + "] from download queue");
            req.Info.state = AssetBundleState.NotDownloaded;
            req.Info.downloadProgress = 0f;
            req.OnFail?.Invoke(req.Info.assetBundleName, failMessage ?? "Cancelled");
        }

        public void ClearDownloadQueue()
        {
            // The waiting requests are copied and removed before any callback runs, so an OnFail
            // that queues a new download neither disturbs the loop nor loses its request. The
            // running request is left alone.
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
            // The running request goes first, so anything its OnFail adds to this queue is
            // cancelled by the next step as well.
            ClearCurrentRequest(message);
            ClearDownloadQueue();
            if (AssetManager.HasInstance)
            {
                AssetManager.Instance.ClearCurrentRequest(null);
                AssetManager.Instance.ClearDownloadQueue();
            }
        }

        protected override void Update()
        {
            // One request at a time: the next starts in the first Update after _currentOperation
            // has been cleared.
            if (_currentOperation is not null || _downloadList.Count == 0) return;
            var req = _downloadList[0];
            _currentRequest = req;
            _currentOperation = new AssetBundleDownloadOperation(Utility.GetAssetBundleServerURL(false), req.Info);
            req.Info.state = AssetBundleState.Downloading;
            // Loading from the streaming assets folder skips the connection, length and disk space
            // checks.
            _currentRoutine = StartCoroutine(Utility.IsStreamingAssetsFolderLoad ? LocalCopyRoutine(req, _currentOperation) : DownloadRoutine(req, _currentOperation));
        }

        private IEnumerator DownloadRoutine(AssetBundleDownloadRequest req, AssetBundleDownloadOperation op)
        {
            var name = req.Info.assetBundleName;
            // Trouble that would also hit the waiting requests (no connection, a failed or overdue
            // HEAD, too little space) cancels everything, videos included. A missing or unreadable
            // length ends only this request.
            if (!AssetManager.CanDownloadNoPromptStatic())
            {
                if (req.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorNoInternetConnection);
                CancelEverything("Wifi unavailable");
                yield break;
            }
            var url = op.Url;
            Wumblet.Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "AssetBundleManager::DownloadCurrentAssetBundle - Beginning Download: [{0}] from {1}", name, url));
            var head = ContentTransport.Current.Head(url);
            // Lent to the operation so that ClearCurrentRequest, which disposes the operation,
            // also ends a HEAD request in progress.
            op._www = head;
            float timer = 0f;
            while (!head.IsDone)
            {
                timer += Time.DeltaTime;
                if (timer > HeadTimeoutSeconds)
                {
                    head.Dispose();
                    if (req.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorNoInternetConnection);
                    CancelEverything("Connection timed out");
                    yield break;
                }
                yield return null;
            }
            op._www = null;
            if (head.Error is not null)
            {
                head.Dispose();
                if (req.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorGenericDownload);
                CancelEverything(ContentDialogs.WithStatus(head));
                yield break;
            }
            var lengthText = head.GetResponseHeader("Content-Length");
            head.Dispose();
            if (lengthText is null)
            {
                Wumblet.Engine.Log.Error("Malformed head request: No [Content-Length] header");
                FailWithoutTransfer(req, "Invalid Header Response");
                yield break;
            }
            // NumberStyles.None takes digits only, so "-1", "+5", "1,000" and text with spaces are
            // refused.
            if (!ulong.TryParse(lengthText, NumberStyles.None, CultureInfo.InvariantCulture, out var length))
            {
                Wumblet.Engine.Log.Error("Malformed head request: invalid [Content-Length] header");
                FailWithoutTransfer(req, "invalid [Content-Length] header");
                yield break;
            }
            // The margin is a tenth of the file: 1000 MB needs about 1100 MB free.
            if (!ContentDialogs.FitsOnDisk(length))
            {
                if (req.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorInsufficientDiskSpace_Download);
                CancelEverything("Insufficient Space");
                yield break;
            }
            // The cap keeps the cast from turning a length above long.MaxValue into a negative
            // number.
            yield return op.DownloadData(Utility.GetLocalFolderPathSaveAssetBundle, (long)Math.Min(length, long.MaxValue), () => Completed(req), m => Failed(req, m));
        }

        private IEnumerator LocalCopyRoutine(AssetBundleDownloadRequest req, AssetBundleDownloadOperation op)
        {
            Wumblet.Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "AssetBundleManager::LoadCurrentAssetBundle - Beginning Load: [{0}] from {1}", req.Info.assetBundleName, op.Url));
            // There is no HEAD request here, so -1 stands for an unknown length, and the stall
            // limit is off.
            yield return op.DownloadData(Utility.GetLocalFolderPathSaveAssetBundle, -1, () => Completed(req), m => Failed(req, m), withTimeout: false);
        }

        private void FailWithoutTransfer(AssetBundleDownloadRequest req, string message)
        {
            EndRequest(req, AssetBundleState.NotDownloaded, 0f);
            req.OnFail?.Invoke(req.Info.assetBundleName, message);
            if (req.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorGenericDownload);
        }

        /// <summary>The current request ends: its record takes the final state and the queue moves on next frame.</summary>
        private void EndRequest(AssetBundleDownloadRequest req, AssetBundleState state, float progress)
        {
            // Runs before the callbacks, so they see the final state and can request the same
            // bundle again without being taken for a duplicate.
            req.Info.state = state;
            req.Info.downloadProgress = progress;
            _downloadList.Remove(req);
            _currentOperation = null;
            _currentRoutine = null;
            if (ReferenceEquals(_currentRequest, req)) _currentRequest = null;
        }

        private void Completed(AssetBundleDownloadRequest req)
        {
            EndRequest(req, AssetBundleState.Available, 1f);
            req.OnComplete?.Invoke(req.Info.assetBundleName);
        }

        private void Failed(AssetBundleDownloadRequest req, string message)
        {
            EndRequest(req, AssetBundleState.NotDownloaded, 0f);
            req.OnFail?.Invoke(req.Info.assetBundleName, message);
            if (req.ShowPopupErrors)
            {
                // Recognises a stall by the text DownloadData passes to onFail, so the two must
                // stay the same. A timeout with popups on also cancels the waiting requests; with
                // popups off, or after another error, the queue goes on.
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
