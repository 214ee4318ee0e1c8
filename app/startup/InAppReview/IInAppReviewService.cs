namespace Tallowick.InAppReview
{
    /// <summary>Requests of the store's review prompt.</summary>
    public interface IInAppReviewService
    {
        /// <summary>Starts a request (0 when the parent has already gone to review); the callback runs when it has ended.</summary>
        uint ShowInAppReview(Action? callback);

        void CancelInAppReview(uint id);
    }
}
