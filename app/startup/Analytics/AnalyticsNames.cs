/*
 * Keeps the analytics names in one place so that senders share the same spelling. The values are
 * what gets sent, so editing one starts a new name in the reports, while renaming a constant
 * changes only the code.
 */
namespace Velk.Core.Analytics
{
    /// <summary>Event, parameter and screen names the app sends (sent exactly as written, "subtizing" included).</summary>
    public static class AnalyticsNames
    {
        public const string screenSplashScreen = "splash_screen";
        public const string screenMainMenu = "main_menu";
        public const string screenParentCenter = "parent_center";
        /// <summary>
        /// AgeGateHandler logs this as a screen view when a gate opens, in addition to its own
        /// "parent_gate_view" event.
        /// </summary>
        public const string screenAgeGate = "age_gate";
        public const string screenSubmenuAbc = "submenu_abc";
        public const string screenSubmenuNature = "submenu_nature";
        public const string screenSubmenu123 = "submenu_123";
        public const string screenSubmenuPuzzle = "submenu_puzzle";
        public const string screenSubmenuArt = "submenu_art";
        public const string screenSubmenuMedia = "submenu_media";
        /// <summary>
        /// Begins with the whole of "submenu_art", so a filter by prefix on that name would match
        /// this screen too.
        /// </summary>
        public const string screenSubmenuArtTemplate = "submenu_art_template";
        public const string screenSubmenuBook = "submenu_book";
        public const string screenSubmenuVideo = "submenu_video";
        public const string screenSubmenuMeditation = "submenu_meditation";
        public const string activityStart = "activity_start";
        public const string activityComplete = "activity_complete";
        public const string activityName = "activity_name";
        public const string activityAbc = "abc";
        public const string activityBuildingBlock = "building_block";
        public const string activityCoding = "coding";
        public const string activityGarden = "garden";
        /// <summary>
        /// The value is singular although the constant is plural; activityNumber is the other way
        /// round, with "numbers". Take the value, not the constant's name, when matching reports.
        /// </summary>
        public const string activityJigsaws = "jigsaw";
        public const string activityLetterTrain = "letter_train";
        public const string activityMusic = "music";
        public const string activityMyName = "my_name";
        public const string activityNumber = "numbers";
        public const string activityShapes = "shapes";
        public const string activitySubtizing = "subtizing";
        public const string activityMatchingPairs = "matching_pairs";
    }
}
