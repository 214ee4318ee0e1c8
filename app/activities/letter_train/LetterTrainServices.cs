using Tallowick.Core;
using Velk.Core.Analytics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LetterTrain
{
    /// <summary>What the letter train sends to the app's services.</summary>
    public static class LetterTrainServices
    {
        /// <summary>Sends "activity_start" or "activity_complete" with "activity_name" = "letter_train".</summary>
        public static void SendActivity(Component component, string eventId) =>
            component.App().Services.Find<AnalyticsService>()?.Send(eventId, AnalyticsNames.activityName, AnalyticsNames.activityLetterTrain);
    }
}
