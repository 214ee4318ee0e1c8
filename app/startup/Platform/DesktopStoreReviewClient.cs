/*
 * Plays the store's two review steps without a store. Each call reads its configured error code on
 * the caller's thread, hands the answer to NativeBridge.AnswerOnWorker and returns a task which
 * that worker completes. A failure is therefore a result code, not an exception.
 */
using Tallowick.Core;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The desktop's review library: the error codes come from the device profile ("StoreReview.RequestError",
    /// "StoreReview.LaunchError", names of <see cref="ReviewErrorCode"/>; default NoError) and arrive on a worker thread.
    /// </summary>
    public sealed class DesktopStoreReviewClient : IStoreReviewClient
    {
        public static Func<IStoreReviewClient> Factory { get => FactorySlot.Value; set => FactorySlot.Value = value; }
        private static readonly AppSlot<Func<IStoreReviewClient>> FactorySlot = AppSlot<Func<IStoreReviewClient>>.Made(() => static () => new DesktopStoreReviewClient());

        /// <summary>Review flows launched in this process (diagnostics).</summary>
        public static int Launches => LaunchesSlot.Value.Count;
        private static readonly AppSlot<LaunchCounter> LaunchesSlot = AppSlot<LaunchCounter>.Made(() => new LaunchCounter());

        /// <summary>
        /// A class, not a plain int, so that the worker's lambda can hold on to one counter and
        /// Interlocked can take a reference to its field.
        /// </summary>
        private sealed class LaunchCounter { public int Count; }

        public Task<(ReviewErrorCode error, object? reviewInfo)> RequestReviewFlowAsync()
        {
            // Without this option, code awaiting the task could run inside SetResult, on the
            // worker itself.
            var done = new TaskCompletionSource<(ReviewErrorCode, object?)>(TaskCreationOptions.RunContinuationsAsynchronously);
            var error = Code(NativeBridge.Keys.ReviewRequestError);
            // The review info is only a token: a fresh object on success, null with any error.
            NativeBridge.AnswerOnWorker("ReviewManager.requestReviewFlow", () => done.SetResult((error, error == ReviewErrorCode.NoError ? new object() : null)));
            return done.Task;
        }

        public Task<ReviewErrorCode> LaunchReviewFlowAsync(object reviewInfo)
        {
            var done = new TaskCompletionSource<ReviewErrorCode>(TaskCreationOptions.RunContinuationsAsynchronously);
            var error = Code(NativeBridge.Keys.ReviewLaunchError);
            var launches = LaunchesSlot.Value; // this runtime's counter, counted on the worker
            NativeBridge.AnswerOnWorker("ReviewManager.launchReviewFlow", () =>
            {
                // Launches that end in an error are not counted. The increment is atomic because
                // several workers may answer at once.
                if (error == ReviewErrorCode.NoError) Interlocked.Increment(ref launches.Count);
                done.SetResult(error);
            });
            return done.Task;
        }

        /// <summary>
        /// TryParse also accepts numbers, so "2" gives ErrorRequestingFlow, while "7" parses but is
        /// dropped by IsDefined. Missing or unknown text becomes NoError.
        /// </summary>
        private static ReviewErrorCode Code(string key) =>
            Enum.TryParse<ReviewErrorCode>(NativeBridge.Extra(key), ignoreCase: true, out var code) && Enum.IsDefined(code) ? code : ReviewErrorCode.NoError;
    }
}
