/*
 * Usage figures that the review service compares with its configured minimums before it shows a
 * prompt.
 */
namespace Tallowick.InAppReview
{
    public interface IAppMetricsService
    {
        int SessionCount { get; }
        float SessionDuration { get; }
        float TimeInApp { get; }
        float TimeSinceLastRateReqeustSeconds { get; }
        void ResetTimeInAppSinceLastRateRequest();
    }
}
