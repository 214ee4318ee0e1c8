/*
 * Picks the review implementation, and gives null once that controller has quit.
 */
namespace Tallowick.InAppReview
{
    public static class InAppReviewFactory
    {
        public static IInAppReview? Create() => InAppReviewGoogleController.Instance<InAppReviewGoogleController>();
    }
}
