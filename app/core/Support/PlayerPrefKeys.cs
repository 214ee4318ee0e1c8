/*
 * Keeps the names of stored settings in one place, so that code writing a value and code reading
 * it use the same text. Callers pass a constant to the settings store themselves; nothing here
 * reads, writes or checks a value. The attribute on each key only records the kind of value
 * expected, so a caller using another kind is not stopped by it. Changing a constant's text leaves
 * values saved under the old text unread, and because constants are copied into the code that uses
 * them, dependent assemblies must be rebuilt too.
 */
using Tallowick.Core;

/// <summary>
/// Names of the stored-settings keys that more than one place knows. A key ending in "_" is a prefix to which the
/// user appends an identifier.
/// </summary>
public class PlayerPrefKeys
{
    /// <summary>Content comes from downloadable content bundles rather than from the built-in data.</summary>
    public static bool RemoteBuild => true;

    /// <summary>
    /// A whole-number count, kept under one key with no identifier appended, unlike the two
    /// prefixes below.
    /// </summary>
    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string LetterTrainSessionsCompleted = "Velk.LetterTrain.SessionsCompleted";

    /// <summary>
    /// Incomplete by itself: with the identifier "x" the stored key is "Velk.ABC.Completed_x",
    /// holding 1 or 0.
    /// </summary>
    [PlayerPrefKey(PlayerPrefKeyType.Boolean, false)]
    public const string LetterBeatCompleted = "Velk.ABC.Completed_";

    /// <summary>
    /// Differs from the prefix above in its middle part, so the same identifier can be used with
    /// both without the entries colliding.
    /// </summary>
    [PlayerPrefKey(PlayerPrefKeyType.Boolean, false)]
    public const string NumBeatCompleted = "Velk.123.Completed_";

    [PlayerPrefKey(PlayerPrefKeyType.Boolean, false)]
    public const string AudioEnabledPrefString = "Velk.Settings.AudioEnabled";

    /// <summary>
    /// The one key here marked read-only; the mark is a note to callers, not a lock.
    /// </summary>
    [PlayerPrefKey(PlayerPrefKeyType.String, true)]
    public const string CurrentLocale = "LocalePrefKey";

    /// <summary>
    /// Recorded as Int32 although the name reads like a flag, so callers handle the integer
    /// themselves.
    /// </summary>
    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string WifiDownloadsEnabled = "Velk.Network.WifiDownloadsEnabled";

    /// <summary>
    /// The sense is negative: 1 records a refusal to export, so test for false before exporting.
    /// </summary>
    [PlayerPrefKey(PlayerPrefKeyType.Boolean, false)]
    public const string UserDoesntWantToExportPicsPrefString = "Velk.CreativePlay.user_doesnt_want_to_export_pics";

    /// <summary>
    /// This difficulty is text, whereas the jigsaw and matching-pairs difficulties are integers;
    /// the three cannot share reading code unchanged.
    /// </summary>
    [PlayerPrefKey(PlayerPrefKeyType.String, false)]
    public const string SnapfenCodingCurrentDifficultyLevel = "Velk.SnapfenCoding.current_difficulty_level";

    [PlayerPrefKey(PlayerPrefKeyType.Boolean, false)]
    public const string UserReviewedAppPrefString = "tallowick.in_app_review.user_reviewed_app";

    [PlayerPrefKey(PlayerPrefKeyType.Boolean, false)]
    public const string InAppReviewShownAtLeastOncePrefString = "tallowick.in_app_review.shown_at_least_once";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string InAppReviewLastPromptSession = "tallowick.in_app_review.last_prompt_session";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string InAppReviewLastPromptActivity = "tallowick.in_app_review.last_prompt_activity";

    /// <summary>
    /// This text is also the beginning of the next key, so selecting entries by prefix would catch
    /// both. A Single grows coarser as it rises: from 524288 seconds its steps are 0.0625, and
    /// adding 0.016 changes nothing.
    /// </summary>
    [PlayerPrefKey(PlayerPrefKeyType.Single, false)]
    public const string SecondsInAppPrefString = "tallowick.metrics.seconds_in_app";

    [PlayerPrefKey(PlayerPrefKeyType.Single, false)]
    public const string SecondsInAppSinceLastRateRequestPrefString = "tallowick.metrics.seconds_in_app_since_last_rate_request";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string SessionCountPrefString = "tallowick.metrics.session_count";

    /// <summary>
    /// A time held as text, so writer and reader must agree on one format that does not vary with
    /// the device's culture.
    /// </summary>
    [PlayerPrefKey(PlayerPrefKeyType.String, false)]
    public const string KillSwitchDownloadTime = "tallowick.killswitch.download_time";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string ActivitiesCompleted = "tallowick.activities.completed";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string NotificationPopupShown = "tallowick.notification.ftuepopup.shown";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string NumSocialButtonsPressed_Facebook = "Velk.Localytics.NumSocialButtonsPressed_Facebook";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string NumSocialButtonsPressed_Twitter = "Velk.Localytics.NumSocialButtonsPressed_Twitter";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string NumSocialButtonsPressed_Instagram = "Velk.Localytics.NumSocialButtonsPressed_Instagram";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string NumSocialButtonsPressed_Youtube = "Velk.Localytics.NumSocialButtonsPressed_Youtube";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string NumSocialButtonsPressed_Newsletter = "Velk.Localytics.NumSocialButtonsPressed_Newsletter";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string NumSocialButtonsPressed_Feedback = "Velk.Localytics.NumSocialButtonsPressed_Feedback";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string NumKidsSafeLogoPressed_Upsell = "Velk.Localytics.NumKidsSafeLogoPressed_Upsell";

    /// <summary>
    /// The stored text says MyName while the constant is named differently; saved data depends on
    /// the text alone.
    /// </summary>
    [PlayerPrefKey(PlayerPrefKeyType.String, false)]
    public const string VadodUdArezSavedName = "Velk.MyName.SavedName";

    [PlayerPrefKey(PlayerPrefKeyType.String, false)]
    public const string VadodUdArezCase = "Velk.MyName.NameCase";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string JigsawSavedDifficulty = "Velk.Jigsaw.SavedDifficulty";

    [PlayerPrefKey(PlayerPrefKeyType.String, false)]
    public const string JigsawSavedPuzzle = "Velk.Jigsaw.SavedPuzzle";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string MatchPairsSavedDifficulty = "Velk.MatchingPairs.SavedDifficulty";

    [PlayerPrefKey(PlayerPrefKeyType.String, false)]
    public const string MatchPairsSavedPuzzle = "Velk.MatchingPairs.SavedPuzzle";

    [PlayerPrefKey(PlayerPrefKeyType.String, false)]
    public const string RewardBasketFood = "Velk.Reward.basketfood";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string SubitizingPlayTimes = "Velk.Subitizing.playtimes";

    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string GardenPlayTimes = "Velk.Garden.playtimes";

    /// <summary>
    /// Recorded as an integer rather than a Boolean, like WifiDownloadsEnabled.
    /// </summary>
    [PlayerPrefKey(PlayerPrefKeyType.Int32, false)]
    public const string ParentCenterCrossSellToggleEnabled = "Velk.ParentCenter.ParentCenterCrossSellToggleEnabled";
}
