/*
 * Adds activity counts and the position of the last prompt, by which prompts are spaced.
 */
namespace Tallowick.InAppReview
{
    public interface IVelkAppMetrics : IAppMetricsService
    {
        int ActivitiesCompleted { get; }
        int LastPromptSession { get; }
        int LastPromptActivity { get; }
        void ActivityCompleted();
    }
}
