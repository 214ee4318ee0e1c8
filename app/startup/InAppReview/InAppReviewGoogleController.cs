/*
 * Runs one store review flow on a persistent object of its own. Instance creates or returns the
 * controller, and ShowInAppReview starts a coroutine that requests the flow, polls the task once
 * per frame and passes the result to LaunchInAppReview. Success and failure both end in
 * DestroyObject, which sets the quit flag that makes Instance return null from then on. The
 * instance, its type and the flag are held in app slots.
 */
using System.Globalization;
using Tallowick.Core;
using System.Collections;
using Tallowick.Platform;
using Wumblet.Engine;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Tallowick.InAppReview
{
    /// <summary>
    /// Drives the store's review library: requests a review flow, launches it, logs the outcome and removes itself.
    /// Once removed, no controller is handed out for the rest of the run (one flow per run).
    /// </summary>
    public class InAppReviewGoogleController : Behaviour, IInAppReview
    {
        private static InAppReviewGoogleController? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
        private static readonly AppSlot<InAppReviewGoogleController?> _instanceSlot = new(default(InAppReviewGoogleController?)!);
        /// <summary>
        /// Remembers the subtype of the live instance for the check in Instance.
        /// </summary>
        private static Type? instanceType { get => _instanceTypeSlot.Value; set => _instanceTypeSlot.Value = value; }
        private static readonly AppSlot<Type?> _instanceTypeSlot = new(default(Type?)!);
        private static bool quit { get => _quitSlot.Value; set => _quitSlot.Value = value; }
        private static readonly AppSlot<bool> _quitSlot = new(default(bool)!);
        private static readonly object initLock = new();

        private IStoreReviewClient? reviewManager;

        public static bool HasQuit => quit;

        /// <summary>
        /// Callers must expect null, which is the answer once the controller has been removed.
        /// </summary>
        public static T? Instance<T>() where T : InAppReviewGoogleController, new()
        {
            if (quit) return null;
            if (instance.Exists()) return (T)instance;
            lock (initLock)
            {
                // Holds when no live instance exists or when the live one was created as the same
                // T.
                assertTrue(instance is null || !instance.Exists() || instanceType == typeof(T),
                    "Only 1 instance of 1 subtype of InAppReviewGoogleController can exist.");
                // Checked again under the lock, since another thread may have created the instance
                // after the first check.
                if (!instance.Exists())
                {
                    instanceType = typeof(T);
                    var go = new GameObject(typeof(T).FullName + "_Singleton");
                    instance = go.AddComponent<T>();
                    KeepAcrossScenes(go);
                }
                return (T)instance!;
            }
        }

        public static void assertTrue(bool statement, string message)
        {
            if (!statement) throw new Exception("FATAL: An internal error occurred", new InvalidOperationException(message));
        }

        /// <summary>
        /// Returns without waiting for the flow; its outcome reaches the log, not the caller.
        /// </summary>
        public virtual void ShowInAppReview() => StartCoroutine(ShowInAppReviewDialog());

        private IEnumerator ShowInAppReviewDialog()
        {
            reviewManager = DesktopStoreReviewClient.Factory();
            var request = reviewManager.RequestReviewFlowAsync();
            while (!request.IsCompleted) yield return null;
            // Result would throw for a failed or cancelled task, so such a task is turned into an
            // error code and takes the same path as an error reported by the store.
            var (error, info) = request.IsCompletedSuccessfully ? request.Result : (ReviewErrorCode.ErrorRequestingFlow, null);
            if (error != ReviewErrorCode.NoError || info is null)
            {
                // NoError with no review info also counts as a failure and is logged as
                // ErrorRequestingFlow.
                Log.Error(string.Format(CultureInfo.InvariantCulture, "InAppReview: {0}", error == ReviewErrorCode.NoError ? ReviewErrorCode.ErrorRequestingFlow : error));
                DestroyObject();
                yield break;
            }
            yield return LaunchInAppReview(info);
        }

        /// <summary>
        /// Relies on reviewManager, which the request step has set, and removes the controller
        /// whatever the outcome.
        /// </summary>
        private IEnumerator LaunchInAppReview(object reviewInfo)
        {
            var launch = reviewManager!.LaunchReviewFlowAsync(reviewInfo);
            while (!launch.IsCompleted) yield return null;
            var error = launch.IsCompletedSuccessfully ? launch.Result : ReviewErrorCode.ErrorLaunchingFlow;
            if (error != ReviewErrorCode.NoError) Log.Error(string.Format(CultureInfo.InvariantCulture, "InAppReview: {0}", error));
            else Log.Info("InAppReview: flow completed");
            DestroyObject();
        }

        public void DestroyObject()
        {
            // Set before Destroy, so Instance refuses from this moment, whenever OnDestroy runs.
            quit = true;
            Destroy(GameObject);
        }

        protected override void OnDestroy()
        {
            // Repeated here for a removal that did not go through DestroyObject.
            quit = true;
            // Only the registered instance clears the slot; another copy being destroyed leaves it
            // alone.
            if (ReferenceEquals(instance, this)) instance = null;
            base.OnDestroy();
        }
    }
}
