using Velk.Core.ActivityIDs;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Navigation
{
    /// <summary>What an activity that finished inside a scene records in the scene's context.</summary>
    public class AnalyticsPayload
    {
        public ActivityID activityID;
        public bool activityCompleted;
    }
}
