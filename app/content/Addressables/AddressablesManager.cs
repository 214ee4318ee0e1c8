/*
 * Offers the cached check and the download in two styles, with callbacks or as an awaitable
 * Task<bool>. Both styles start the same Addressables call and reduce its outcome to a bool, so
 * the exception of a failed operation goes to the log and not to the caller. The callback download
 * polls in a coroutine, the Task forms poll with Task.Yield, and the callback check hooks
 * Completed. RegisterAsyncCallback differs: it hands over the result or the exception itself and
 * logs nothing.
 */
using System.Collections;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;

namespace AddressablesManager
{
    /// <summary>Thin library over the addressable-content system: cached-or-not, download with progress, release, load callbacks.</summary>
    public static class AddressablesManager
    {
        public const string LOG_TAG = "TW AddressablesManager: ";

        private static void LogSuccess() => Log.Info(LOG_TAG + "Operation completed with success");
        private static void LogFailure(Exception? e) => Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}Operation failed\nException: {1}", LOG_TAG, e));

        /// <summary>Calls back whether the reference's content is on the device; a failed query answers false (not cached).</summary>
        public static void IsCachedOnDevice(object assetReference, Action<bool>? resultCallback)
        {
            var op = Addressables.GetDownloadSizeAsync(assetReference);
            op.Completed += _ =>
            {
                if (op.Status == AsyncOperationStatus.Succeeded) { LogSuccess(); resultCallback?.Invoke(op.Result == 0); }
                else { LogFailure(op.OperationException); resultCallback?.Invoke(false); }
            };
        }

        public static async Task<bool> IsCachedOnDevice(object assetReference)
        {
            var op = Addressables.GetDownloadSizeAsync(assetReference);
            while (!op.IsDone) await Task.Yield();
            // Success of the query alone does not mean cached: the result is the number of bytes
            // still to fetch, and only 0 answers true.
            if (op.Status == AsyncOperationStatus.Succeeded) { LogSuccess(); return op.Result == 0; }
            LogFailure(op.OperationException);
            return false;
        }

        /// <summary>Downloads the reference's dependencies on the routine service; progress each frame, then the result.</summary>
        public static void Download(object assetReference, Action<bool>? resultCallback, Action<float>? progressCallback) =>
            CoroutineService.Service.InitializeCoroutine(AddressableDownloadCoroutine(assetReference, resultCallback, progressCallback));

        public static async Task<bool> Download(object assetReference)
        {
            var op = Addressables.DownloadDependenciesAsync(assetReference, MergeMode.Union, false);
            while (!op.IsDone) await Task.Yield();
            if (op.Status == AsyncOperationStatus.Succeeded) { LogSuccess(); return true; }
            LogFailure(op.OperationException);
            return false;
        }

        /// <summary>
        /// The argument is typed as object, so this binds to the overload that takes keys: it
        /// unloads the bundles opened for them and leaves the cached files on disk.
        /// </summary>
        public static void Release(object assetReference) => Addressables.Release(assetReference);

        public static void RegisterAsyncCallback<T>(AddressableOperation<T> operation, Action<T?>? onComplete, Action<Exception?>? onFail)
        {
            operation.Completed += _ =>
            {
                if (operation.Status == AsyncOperationStatus.Succeeded) onComplete?.Invoke(operation.Result);
                else onFail?.Invoke(operation.OperationException);
            };
        }

        private static IEnumerator AddressableDownloadCoroutine(object assetReference, Action<bool>? resultCallback, Action<float>? progressCallback)
        {
            var op = Addressables.DownloadDependenciesAsync(assetReference, MergeMode.Union, false);
            Log.Info(LOG_TAG + "Downloading asset via coroutine");
            // An empty delegate replaces a missing callback, so the loop can call it without a
            // null check on each frame.
            progressCallback ??= static _ => { };
            while (!op.IsDone)
            {
                // Progress is reported only while the operation runs, so the last value may be
                // below 1 and an operation already done reports none. Callers should take the end
                // from resultCallback.
                progressCallback(op.GetDownloadStatus().Percent);
                yield return null;
            }
            // The loop leaves only when the operation is done, and Succeed and Fail set Status
            // before completing it, so anything but Failed counts as success here.
            if (op.Status == AsyncOperationStatus.Failed) { LogFailure(op.OperationException); resultCallback?.Invoke(false); }
            else { LogSuccess(); resultCallback?.Invoke(true); }
        }
    }
}
