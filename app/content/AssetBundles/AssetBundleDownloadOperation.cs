/*
 * Transfers one bundle file to disk as a coroutine and reports the end through one of two
 * callbacks. DownloadData builds the target path, starts the request with a hash check where the
 * record has a usable hash, then polls it each frame, copying progress into the shared record and
 * watching for a stall. The running request sits in _www, so Dispose can drop it from outside. The
 * caller owns the bundle's state; only the progress is written here.
 */
using System.Collections;
using System.Globalization;
using Wumblet.App.Content.Net;
using Wumblet.Engine;
using Wumblet.App.Content;

namespace AssetBundles
{
    /// <summary>One transfer of a bundle file into the bundle folder.</summary>
    public sealed class AssetBundleDownloadOperation : IDisposable
    {
        public const int RETRY_DONWLOAD_COUNT = 0;
        public const float StallTimeoutSeconds = 30f;

        internal ContentRequest? _www;
        internal int _retryCount;
        internal readonly string _baseDownloadUrl;
        internal readonly bool _rawFile;
        public readonly AssetBundleInfo bundleInfo;
        public bool isProcessing;

        public AssetBundleDownloadOperation(string baseUrl, AssetBundleInfo info, bool rawFile = false)
        {
            // Url joins the parts without a separator, so the base must end in a slash: 'host/b'
            // becomes 'host/b/'.
            _baseDownloadUrl = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
            bundleInfo = info;
            _rawFile = rawFile;
        }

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
            // The digit count picks the algorithm: 64 is SHA-256, 40 is SHA-1. For other text
            // there is no check to build, so the result is null.
            if (string.IsNullOrEmpty(hash) || !hash.All(Uri.IsHexDigit) || hash.Length is not (64 or 40)) return null;
            return path =>
            {
                using var f = File.OpenRead(path);
                var got = Convert.ToHexString(hash.Length == 64 ? System.Security.Cryptography.SHA256.HashData(f) : System.Security.Cryptography.SHA1.HashData(f));
                // Null means the file matches; a text is the error. Case is ignored because
                // ToHexString writes capitals and the record may not.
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
            if (target is null) { onFail("Invalid bundle name"); yield break; }
            // The database size wins. With size 0 and an announced length of 2048, 2048 is
            // expected; LocalCopyRoutine announces -1.
            long expected = bundleInfo.size > 0 ? bundleInfo.size : announcedLength;
            _www = ContentTransport.Current.GetToFile(url, target, expected, VerifierFor(bundleInfo.hashAssetBundle, bundleInfo.assetBundleName));
            // Starting at -1 makes the first progress value count as movement.
            float stall = 0f, last = -1f;
            while (!_www.IsDone)
            {
                var p = _www.Progress;
                bundleInfo.downloadProgress = p;
                bool online = AssetManager.CanDownloadNoPromptStatic();
                // Movement while online resets the clock. Offline time counts even if progress
                // moves, and online time without movement counts unless the request is still
                // waiting for this machine. So 20 seconds of silence followed by one step forward
                // starts again from 0.
                if (online && p != last) stall = 0f;
                else if (!online || !_www.IsWaitingForThisMachine) stall += Time.DeltaTime;
                last = p;
                if (withTimeout && stall > StallTimeoutSeconds)
                {
                    // The request is released before the callback, which lets the queue go on to
                    // the next file.
                    Dispose();
                    onFail("Connection timed out");
                    yield break;
                }
                yield return null;
            }
            // Dispose sets _www to null, so the local keeps the request readable for the error
            // test and the byte count.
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
                // The message is taken from the request before it is disposed.
                var msg = ContentDialogs.WithStatus(req);
                Dispose();
                onFail(msg);
            }
        }
    }
}
