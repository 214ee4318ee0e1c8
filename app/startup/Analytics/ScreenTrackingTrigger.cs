/*
 * Reports a sub-menu screen view when the component starts, using the screen chosen in its public
 * field. GetScreenName turns that choice into the analytics name, and the report goes to the
 * AnalyticsService obtained from the service container.
 */
using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.Core.Analytics
{
    /// <summary>Reports once, when it starts, that its sub-menu screen was shown.</summary>
    public sealed class ScreenTrackingTrigger : Behaviour
    {
        public enum ScreenName
        {
            ScreenAbc = 0,
            Screen123 = 1,
            ScreenNature = 2,
            ScreenPuzzle = 3,
            ScreenArt = 4,
            ScreenMedia = 5,
            ScreenArtTemplates = 6,
            ScreenBook = 7,
            ScreenVideo = 8,
            ScreenMeditation = 9,
        }

        public ScreenName screenName;

        protected override void Start()
        {
            base.Start();
            // If the container returns null for the service, the view goes unreported and no error
            // is raised.
            ServiceContainer.GetService<AnalyticsService>()?.LogScreenView(GetScreenName(screenName), nameof(ScreenTrackingTrigger));
        }

        /// <summary>
        /// The last arm serves ScreenPuzzle and also any number without a name: both 3 and an
        /// undefined 42 give the puzzle screen's name, so a newly added screen needs its own arm.
        /// </summary>
        public static string GetScreenName(ScreenName screen) => screen switch
        {
            ScreenName.ScreenAbc => AnalyticsNames.screenSubmenuAbc,
            ScreenName.Screen123 => AnalyticsNames.screenSubmenu123,
            ScreenName.ScreenNature => AnalyticsNames.screenSubmenuNature,
            ScreenName.ScreenArt => AnalyticsNames.screenSubmenuArt,
            ScreenName.ScreenMedia => AnalyticsNames.screenSubmenuMedia,
            ScreenName.ScreenArtTemplates => AnalyticsNames.screenSubmenuArtTemplate,
            ScreenName.ScreenBook => AnalyticsNames.screenSubmenuBook,
            ScreenName.ScreenVideo => AnalyticsNames.screenSubmenuVideo,
            ScreenName.ScreenMeditation => AnalyticsNames.screenSubmenuMeditation,
            _ => AnalyticsNames.screenSubmenuPuzzle,
        };
    }
}
