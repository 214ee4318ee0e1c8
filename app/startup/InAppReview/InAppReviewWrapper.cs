namespace Tallowick.InAppReview
{
    public static class InAppReviewWrapper
    {
        /// <summary>Asks the platform's controller to show the store's review prompt (nothing once the controller is gone).</summary>
        public static void ShowInAppReviewDialog() => InAppReviewFactory.Create()?.ShowInAppReview();
    }
}
