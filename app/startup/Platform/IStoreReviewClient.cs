namespace Wumblet.App.Startup
{
    /// <summary>The store's in-app review library: request a review flow, then launch it. Both end on another thread.</summary>
    public interface IStoreReviewClient
    {
        Task<(ReviewErrorCode error, object? reviewInfo)> RequestReviewFlowAsync();
        Task<ReviewErrorCode> LaunchReviewFlowAsync(object reviewInfo);
    }
}
