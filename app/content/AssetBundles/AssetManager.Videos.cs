/*
 * Keeps the list of known videos and downloads their files one at a time. LoadVideoManifest takes
 * the saved manifest, or the embedded one, into _videoManifest and starts a poll that fetches a
 * fresh copy, saves it and deletes outdated video files. DownloadVideoAsync adds a request to
 * _downloadRequests once the network policy agrees; AdvanceVideoQueue, called each frame, moves
 * the oldest one into _currentRequest and starts DownloadVideoRoutine. A request leaves
 * _currentRequest before its callback runs, so a callback can query or queue videos again.
 */
using Tallowick.Core;
using System.Collections;
using System.Globalization;
using Tallowick.UI;
using Wumblet.App.Content.Net;
using Wumblet.Engine;
using Wumblet.App.Content;
using Wumblet.App.Core;

namespace AssetBundles
{
    public sealed partial class AssetManager
    {
        public const string videoManifestFileName = "VideoManifest.xml";
        public const float VideoManifestRefreshSeconds = 3600f;
        /// <summary>
        /// Held while a manifest file is read or written, so a load cannot run into a save made by
        /// the poll.
        /// </summary>
        private readonly object lockObject = new();
        private VideoManifest? _videoManifest;
        /// <summary>
        /// Waiting requests, oldest first. The one being downloaded is in _currentRequest and not
        /// in here, so a search for a title has to look at both.
        /// </summary>
        private readonly List<VideoDownloadRequest> _downloadRequests = new();
        private VideoDownloadRequest? _currentRequest;
        /// <summary>
        /// Kept so that ClearCurrentRequest can stop the download from outside the routine.
        /// </summary>
        private Coroutine? _videoRoutine;
        private Coroutine? _pollRoutine;

        public VideoManifest? CurrentVideoManifest => _videoManifest;
        public static string PersistentManifestPath => Utility.GetLocalFolderPathSaveVideo + "/" + videoManifestFileName;
        public static string EmbeddedManifestPath => Application.StreamingAssetsPath + "/" + videoManifestFileName;

        /// <summary>
        /// Matches the key without regard to letter case and takes the first hit. Null stands for
        /// three cases: raw videos are switched off, no manifest is loaded, or the title is
        /// unknown.
        /// </summary>
        public VideoManifestEntry? GetVideoManifestEntry(string title)
        {
            if (!supportRawVideoFiles || _videoManifest is null) return null;
            return _videoManifest.entries.FirstOrDefault(e => string.Equals(e.Key, title, StringComparison.OrdinalIgnoreCase));
        }

        private VideoManifestEntry? EntryOrWarn(string title)
        {
            var e = GetVideoManifestEntry(title);
            if (e is null) Log.Warning(string.Format(CultureInfo.InvariantCulture, "[AssetManager] no manifest entry found for video [{0}]", title));
            return e;
        }

        public bool IsVideoAvailable(string videoTitle)
        {
            var e = EntryOrWarn(videoTitle);
            return e is not null && (e.IsEmbedded || File.Exists(e.GetPath()));
        }

        public string GetVideoPath(string videoTitle)
        {
            var e = EntryOrWarn(videoTitle);
            if (e is null) return "";
            return e.IsEmbedded ? Application.StreamingAssetsPath + "/" + videoTitle + "." + e.Extension : e.GetPath();
        }

        public VideoDownloadState GetVideoState(string videoTitle)
        {
            var e = GetVideoManifestEntry(videoTitle);
            if (e is null) return VideoDownloadState.Invalid;
            // The request checks come before the disk check, so a title that is running or queued
            // is reported as such whatever lies at its path.
            if (_currentRequest is not null && string.Equals(_currentRequest.Entry.Key, videoTitle, StringComparison.OrdinalIgnoreCase)) return VideoDownloadState.Downloading;
            if (_downloadRequests.Any(r => string.Equals(r.Entry.Key, videoTitle, StringComparison.OrdinalIgnoreCase))) return VideoDownloadState.DownloadPending;
            return e.IsEmbedded || File.Exists(e.GetPath()) ? VideoDownloadState.Available : VideoDownloadState.NotDownloaded;
        }

        public float GetVideoDownloadProgress(string videoTitle)
        {
            if (_currentRequest is not null && string.Equals(_currentRequest.Entry.Key, videoTitle, StringComparison.OrdinalIgnoreCase)) return _currentRequest.Progress;
            var q = _downloadRequests.FirstOrDefault(r => string.Equals(r.Entry.Key, videoTitle, StringComparison.OrdinalIgnoreCase));
            if (q is not null) return q.Progress;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[AssetManager] no download request found for video [{0}]", videoTitle));
            return 0f;
        }

        /// <summary>
        /// An unknown title fails, and a video already present completes, before this method
        /// returns; otherwise the answer may come much later.
        /// </summary>
        public void DownloadVideoAsync(string videoTitle, Action<string>? onComplete, Action<string, string>? onFail, bool showPopupErrors)
        {
            var e = EntryOrWarn(videoTitle);
            if (e is null) { onFail?.Invoke(videoTitle, "No such video in manifest"); return; }
            if (e.IsEmbedded || File.Exists(e.GetPath())) { onComplete?.Invoke(videoTitle); return; }
            if (_currentRequest is not null && string.Equals(_currentRequest.Entry.Key, videoTitle, StringComparison.OrdinalIgnoreCase)) return;
            // The request keeps the entry found now, so a newer manifest taken in while it waits
            // changes neither its path nor its extension. A title that is already waiting can be
            // queued again; AdvanceVideoQueue then settles the second request from the finished
            // file.
            CanDownloadWithPrompt(true,
                () => _downloadRequests.Add(new VideoDownloadRequest { Entry = e, Title = videoTitle, OnComplete = onComplete, OnFail = onFail, ShowPopupErrors = showPopupErrors }),
                () => onFail?.Invoke(videoTitle, "No Wifi"));
        }

        public void ClearCurrentRequest(string? failMessage)
        {
            var r = _currentRequest;
            if (r is null) return;
            _videoRoutine?.Stop();
            _videoRoutine = null;
            r.WebRequest?.Dispose();
            r.WebRequest = null;
            _currentRequest = null;
            r.OnFail?.Invoke(r.Title, failMessage ?? "Cancelled");
        }

        public void ClearDownloadQueue()
        {
            // Work on a copy and empty the queue first: a failure callback may queue another
            // video, which would break an enumeration of the live list. That new request stays
            // queued.
            var list = _downloadRequests.ToList();
            _downloadRequests.Clear();
            foreach (var r in list) r.OnFail?.Invoke(r.Title, "Cancelled");
        }

        public void PrintDownloadQueue()
        {
            Log.Warning("---- Video Download Queue ----");
            foreach (var r in _downloadRequests) Log.Warning("-> [" + r.Title + "]");
            Log.Warning("------------------------------");
        }

        // ---------------------------------------------------------------- manifest

        public void LoadVideoManifest()
        {
            // Null can only come from an unreadable embedded manifest when there is no saved file;
            // then neither the manifest nor the poll is set up.
            VideoManifest? m;
            if (File.Exists(PersistentManifestPath)) m = LoadVideoManifestFromFile(PersistentManifestPath);
            else m = LoadVideoManifestFromEmbeddedFile();
            if (m is null) return;
            _videoManifest = m;
            StartManifestPoll();
        }

        private VideoManifest? LoadVideoManifestFromFile(string path)
        {
            // C# locks are re-entrant, so the fallback below can call
            // LoadVideoManifestFromEmbeddedFile, which takes the same lock on the same thread.
            lock (lockObject)
            {
                try
                {
                    using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    using var ms = new MemoryStream();
                    fs.CopyTo(ms);
                    return VideoManifestFormat.Read(ms.ToArray());
                }
                catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
                {
                    Log.Error("Error deserializing VideoManifest with error " + e.Message);
                    // Ends in an empty manifest and not in null, so LoadVideoManifest still starts
                    // the poll and a good download can replace the damaged file.
                    return File.Exists(EmbeddedManifestPath) ? LoadVideoManifestFromEmbeddedFile() ?? new VideoManifest() : new VideoManifest();
                }
            }
        }

        private VideoManifest? LoadVideoManifestFromEmbeddedFile()
        {
            lock (lockObject)
            {
                try { return VideoManifestFormat.Read(File.ReadAllBytes(EmbeddedManifestPath)); }
                catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
                {
                    Log.Error("Error deserializing VideoManifest with error " + e.Message + " (videos are not available in this run)");
                    return null;
                }
            }
        }

        /// <summary>Raised on the main thread each time the poll has read and taken in a fresh video manifest.</summary>
        public event Action? VideoManifestDownloaded;

        /// <summary>Starts the hourly manifest poll; a poll that already runs is replaced, so one runs at a time.</summary>
        private void StartManifestPoll()
        {
            _pollRoutine?.Stop();
            _pollRoutine = StartCoroutine(DownloadVideoManifest());
        }

        /// <summary>
        /// Runs until stopped: fetch, take in, wait 3600 seconds, repeat. An offline turn skips the
        /// fetch and waits the full interval too, unless a resume of the app restarts the routine.
        /// </summary>
        public IEnumerator DownloadVideoManifest()
        {
            var url = Utility.GetAssetBundleServerURL(true) + videoManifestFileName;
            while (true)
            {
                if (CanDownloadNoPromptStatic())
                {
                    var req = ContentTransport.Current.Get(url, AssetBundleManager.ManifestTimeoutSeconds);
                    yield return req;
                    if (req.Error is null && req.Data is not null)
                    {
                        // Parsed before it is saved: bytes that are not a valid manifest leave
                        // fresh null, and neither the saved file nor the manifest in memory is
                        // touched.
                        VideoManifest? fresh = null;
                        try { fresh = VideoManifestFormat.Read(req.Data); }
                        catch (FormatException e) { Log.Error("Failed to download video manifest: not a valid manifest (" + e.Message + "); keeping the saved one"); }
                        if (fresh is not null)
                        {
                            try
                            {
                                // A failed save is only logged. The manifest still takes effect
                                // for this run, and the next poll saves its own download.
                                lock (lockObject) AtomicFile.WriteAllBytes(PersistentManifestPath, req.Data);
                            }
                            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Failed to save the video manifest: " + e.Message); }
                            ValidateVideoManifest(fresh);
                            VideoManifestDownloaded?.Invoke();
                        }
                    }
                    else
                    {
                        var status = req.GetResponseHeader("STATUS");
                        Log.Error("Failed to download video manifest: " + req.Error + " - " + (string.IsNullOrEmpty(status) ? "No status headers" : status));
                    }
                    req.Dispose();
                }
                yield return new WaitForUnscaledSeconds(VideoManifestRefreshSeconds);
            }
        }

        /// <summary>
        /// Deletes local files whose manifest version went up, then makes fresh the current
        /// manifest. With version 2 known and 3 arriving the file goes; with 3 and 3, or 3 and 2,
        /// it stays. An entry new to the manifest has nothing to compare with, and files of entries
        /// dropped from it are left alone.
        /// </summary>
        public void ValidateVideoManifest(VideoManifest fresh)
        {
            foreach (var e in fresh.entries)
            {
                var old = _videoManifest?.entries.FirstOrDefault(o => string.Equals(o.Key, e.Key, StringComparison.OrdinalIgnoreCase));
                if (old is null || old.Version >= e.Version) continue;
                // The file was saved under the old entry's spelling; the new one may differ in letter case.
                foreach (var path in new[] { old.GetPath(), e.GetPath() }.Distinct(StringComparer.Ordinal))
                {
                    if (!File.Exists(path)) continue;
                    try { File.Delete(path); Log.Info("Deleted outdated video " + path); }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error("Failed to delete the outdated video " + path + ": " + ex.Message); }
                }
            }
            // Swapped last, because the loop above compares against the previous manifest.
            _videoManifest = fresh;
        }

        // ---------------------------------------------------------------- video queue

        private void AdvanceVideoQueue()
        {
            if (_currentRequest is not null || _downloadRequests.Count == 0) return;
            var r = _downloadRequests[0];
            _downloadRequests.RemoveAt(0);
            _currentRequest = r;
            // The file may have arrived since the request was queued, for example through an
            // earlier request for the same title; it then completes without a transfer.
            if (File.Exists(r.Entry.GetPath()))
            {
                _currentRequest = null;
                r.OnComplete?.Invoke(r.Title);
                return;
            }
            _videoRoutine = StartCoroutine(DownloadVideoRoutine(r));
        }

        private void CancelBundleDownloads()
        {
            if (!AssetBundleManager.HasInstance) return;
            var b = AssetBundleManager.In(this.App());
            b?.ClearCurrentRequest(null);
            b?.ClearDownloadQueue();
        }

        /// <summary>
        /// Frees the slot without calling back, so the caller reports the result afterwards. That
        /// order matters: DownloadVideoAsync ignores a title that is still current, so a retry made
        /// from OnFail would be lost. The reference check spares a request that has meanwhile
        /// replaced r.
        /// </summary>
        private void FinishVideo(VideoDownloadRequest r)
        {
            if (ReferenceEquals(_currentRequest, r)) _currentRequest = null;
            _videoRoutine = null;
        }

        /// <summary>
        /// Asks for the size with a HEAD request, checks the disk, then fetches to the file. Each
        /// exit frees the slot and reports through one callback of r.
        /// </summary>
        private IEnumerator DownloadVideoRoutine(VideoDownloadRequest r)
        {
            var title = r.Title;
            if (!CanDownloadNoPromptStatic())
            {
                ClearDownloadQueue();
                CancelBundleDownloads();
                if (r.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorNoInternetConnection);
                FinishVideo(r);
                r.OnFail?.Invoke(title, "Wifi Unavailable");
                yield break;
            }
            var url = Utility.GetAssetBundleServerURL(true) + r.Entry.Key + "." + r.Entry.Extension;
            var head = ContentTransport.Current.Head(url);
            r.WebRequest = head;
            float timer = 0f;
            bool timedOut = false;
            // Polled by hand so that the wait can be given up after HeadTimeoutSeconds. Frames
            // with IsWaitingForThisMachine set do not count towards that limit.
            while (!head.IsDone)
            {
                if (!head.IsWaitingForThisMachine) timer += Time.DeltaTime;
                if (timer > AssetBundleManager.HeadTimeoutSeconds) { timedOut = true; break; }
                yield return null;
            }
            if (timedOut || head.Error is not null)
            {
                var msg = timedOut ? "Connection timed out" : ContentDialogs.WithStatus(head);
                if (r.ShowPopupErrors) ContentDialogs.ShowError(timedOut ? DialogString.ErrorNoInternetConnection : DialogString.ErrorGenericDownload);
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to get head request: {0}", timedOut ? "timed out" : head.Error));
                head.Dispose();
                r.WebRequest = null;
                // ClearCurrentRequest stops _videoRoutine and disposes WebRequest. With both set
                // to null first, it neither stops the routine it is called from nor disposes head
                // twice; it then passes msg to OnFail.
                _videoRoutine = null;
                ClearCurrentRequest(msg);
                ClearDownloadQueue();
                CancelBundleDownloads();
                yield break;
            }
            var lengthText = head.GetResponseHeader("Content-Length");
            head.Dispose();
            r.WebRequest = null;
            if (lengthText is null)
            {
                FinishVideo(r);
                r.OnFail?.Invoke(title, "Invalid Header Response");
                if (r.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorGenericDownload);
                Log.Error("Malformed head request: No [Content-Length] header");
                yield break;
            }
            // NumberStyles.None accepts digits only: "1048576" passes, while "-5", "1,024" and a
            // number too large for ulong end here.
            if (!ulong.TryParse(lengthText, NumberStyles.None, CultureInfo.InvariantCulture, out var length))
            {
                FinishVideo(r);
                r.OnFail?.Invoke(title, "Malformed head request: invalid [Content-Length] header");
                if (r.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorGenericDownload);
                Log.Error("Malformed head request: invalid [Content-Length] header");
                yield break;
            }
            if (!ContentDialogs.FitsOnDisk(length))
            {
                if (r.ShowPopupErrors) ContentDialogs.ShowError(DialogString.ErrorInsufficientDiskSpace_Download);
                FinishVideo(r);
                r.OnFail?.Invoke(title, "Insufficient Space");
                // The slot is already free, so this fails the waiting videos without reporting r a
                // second time, and clears the bundle downloads too.
                ClearAllDownloads();
                yield break;
            }
            // Capped at long.MaxValue before the cast, so a huge header value cannot turn
            // negative.
            var get = ContentTransport.Current.GetToFile(url, r.Entry.GetPath(), (long)Math.Min(length, long.MaxValue));
            r.WebRequest = get;
            // Starting last at -1 makes a first reading of 0 count as progress.
            float stall = 0f, last = -1f;
            bool stalled = false;
            while (!get.IsDone)
            {
                r.Progress = get.Progress;
                bool online = CanDownloadNoPromptStatic();
                // Measures time without progress, not total time. Online, a change in progress
                // resets it, so a slow download that keeps moving does not time out. Offline it
                // grows even if progress moves. Online without a change it grows unless
                // IsWaitingForThisMachine is set.
                if (online && r.Progress != last) stall = 0f;
                else if (!online || !get.IsWaitingForThisMachine) stall += Time.DeltaTime;
                last = r.Progress;
                if (stall > AssetBundleDownloadOperation.StallTimeoutSeconds) { stalled = true; break; }
                yield return null;
            }
            get.Dispose();
            r.WebRequest = null;
            if (!stalled && get.Error is null)
            {
                // The loop ends without copying the final value, so the request would otherwise
                // keep the last one seen.
                r.Progress = 1f;
                FinishVideo(r);
                r.OnComplete?.Invoke(title);
                yield break;
            }
            var message = stalled ? "Connection timed out" : ContentDialogs.WithStatus(get);
            if (r.ShowPopupErrors)
            {
                if (stalled) { ContentDialogs.ShowError(DialogString.ErrorConnectionTimeout); ClearDownloadQueue(); }
                else ContentDialogs.ShowError(DialogString.ErrorGenericDownload);
            }
            FinishVideo(r);
            r.OnFail?.Invoke(title, message);
        }
    }
}
