/*
 * Gives each activity an explicit number, so reordering the members leaves their values unchanged.
 */
namespace Velk.Core.ActivityIDs
{
    /// <summary>The app's activities, as carried by a navigation context's analytics record.</summary>
    public enum ActivityID
    {
        INVALID = -1,
        /// <summary>
        /// This is the enum's default, so a new AnalyticsPayload whose activityID was not set reads
        /// as BASIC_SHAPES, not INVALID.
        /// </summary>
        BASIC_SHAPES = 0,
        SHADE = 1,
        SCALE = 2,
        ADVANCED_SHAPES = 3,
        PATTERNS = 4,
        TANGRAMS = 5,
        EXPLORE_123 = 6,
        EXPLORE_ABC_LOWERCASE = 7,
        EXPLORE_ABC_UPPERCASE = 8,
        VIDEO = 9,
        ART = 10,
        TRAIN = 11,
        SPELL_MY_NAME = 12,
        JIGSAW = 13,
        BUILDING_BLOCKS = 14,
        SUBITIZING = 15,
        GARDEN = 16,
        SNAPFEN_CODING = 17,
    }
}
