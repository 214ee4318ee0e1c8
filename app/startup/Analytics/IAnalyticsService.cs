/*
 * Declares the one-way call that takes an AnalyticsEvent and returns no result.
 */
namespace Tallowick.Analytics
{
    public interface IAnalyticsService
    {
        void Send(AnalyticsEvent item);
    }
}
