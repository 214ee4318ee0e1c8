/*
 * Sets up the review feature and offers a simple way to request a prompt. Create returns a
 * controller already in the scenes or makes one, and Awake then registers the services. Start
 * fetches the review service, ShowInAppReview passes requests to it, and OnDestroy cancels the
 * last one if it is still waiting.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Tallowick.InAppReview
{
    /// <summary>
    /// Registers the review service and the usage metrics when it is first created; start-up creates it so that the
    /// parent centre finds the review service whenever it opens.
    /// </summary>
    public sealed class InAppReviewController : Behaviour
    {
        public const string ObjectName = "InAppReviewController";

        private IInAppReviewService? service;
        /// <summary>
        /// Id of the latest request only; 0, before a request or after a refused one, matches no
        /// pending request.
        /// </summary>
        private uint requestId;

        /// <summary>Creates the persistent controller (once per run).</summary>
        public static InAppReviewController Create()
        {
            // Inactive objects are searched too, so a switched-off controller is found instead of
            // being doubled.
            var existing = GameObject.FindInScenes<InAppReviewController>(includeInactive: true);
            if (existing is not null) return existing;
            var go = new GameObject(ObjectName);
            KeepAcrossScenes(go);
            return go.AddComponent<InAppReviewController>();
        }

        protected override void Awake()
        {
            base.Awake();
            KeepAcrossScenes(GameObject);
            // The review service doubles as the mark that registration was done; when it is
            // present the metrics are not registered either.
            if (ServiceContainer.HasService<IInAppReviewService>()) return;
            ServiceContainer.AddService<IInAppReviewService>(InAppReview.In(this.App()));
            var metrics = AppMetrics.In(this.App());
            // One object stands behind both interfaces, so a reset made through IAppMetricsService
            // shows in what IVelkAppMetrics reports.
            ServiceContainer.AddService<IAppMetricsService>(metrics);
            ServiceContainer.AddService<IVelkAppMetrics>(metrics);
        }

        protected override void Start()
        {
            base.Start();
            service = ServiceContainer.GetService<IInAppReviewService>();
        }

        public void ShowInAppReview()
        {
            if (service is null)
            {
                Log.Info("InAppReviewController::Start - IInAppReviewService is NULL!");
                // Covers a call that comes before Start has fetched the service.
                service = ServiceContainer.HasService<IInAppReviewService>() ? ServiceContainer.GetService<IInAppReviewService>() : null;
                if (service is null) return;
            }
            requestId = service.ShowInAppReview(null);
        }

        protected override void OnDestroy()
        {
            service?.CancelInAppReview(requestId);
            base.OnDestroy();
        }
    }
}
