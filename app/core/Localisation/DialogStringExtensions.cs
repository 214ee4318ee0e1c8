/*
 * Turns a dialog string into the text shown to the user, in two steps. GetLocalisedKey picks the
 * term through an explicit switch, and GetLocalisedString looks that term up in the UI-term table.
 * The terms can't be built from the member names, since WifiWarning, for example, maps to a term
 * containing "error_wifi_warning". A member added to DialogString therefore needs its own arm
 * here, or it silently shows the unspecified error's text.
 */
using Wumblet.App.Core;

namespace Tallowick.UI
{
    public static class DialogStringExtensions
    {
        /// <summary>
        /// Shared by ErrorUnspecified and the switch's default arm, so a number with no member,
        /// such as 1 cast to DialogString, gives the same term as ErrorUnspecified.
        /// </summary>
        public const string UnspecifiedTerm = "Messages/ms_error_unspecified";

        /// <summary>The UI term of a dialog string; values without a term of their own give the unspecified error's.</summary>
        public static string GetLocalisedKey(this DialogString type) => type switch
        {
            DialogString.InfoProcessing => "Messages/ms_info_processing",
            DialogString.ErrorDownloading => "Messages/ms_error_downloading",
            DialogString.ErrorUnspecified => UnspecifiedTerm,
            DialogString.ErrorNoInternetConnection => "Messages/ms_error_no_internet_connection",
            DialogString.ErrorNoWifi => "Messages/ms_error_no_wifi",
            DialogString.ErrorInsufficientDiskSpace_Download => "Messages/ms_error_insufficient_disk_space_download",
            DialogString.ErrorInsufficientDiskSpace_Save => "Messages/ms_error_insufficient_disk_space_save",
            DialogString.ErrorConnectionTimeout => "Messages/ms_error_connection_timeout",
            DialogString.ErrorGenericDownload => "Messages/ms_error_generic_download",
            DialogString.ErrorParentsOnly => "Messages/ms_error_parents_only",
            DialogString.WifiWarning => "Messages/ms_error_wifi_warning",
            DialogString.AreYouEnjoyingThisApp => "Messages/ms_are_you_enjoying_this_app",
            DialogString.WarningAppOutOfDate => "Messages/ms_warning_app_out_of_date",
            DialogString.Yes => "Messages/ms_yes",
            DialogString.No => "Messages/ms_no",
            DialogString.WritePermissionRequired => "Messages/ms_write_permission_required",
            DialogString.PleaseEmailSupport => "Messages/ms_please_email_support",
            DialogString.SupportEmailAddress => "Messages/ms_support_email_address",
            _ => UnspecifiedTerm,
        };

        /// <summary>The UI-term table's text of a dialog string in its current language (right-to-left fixed, numbers kept).</summary>
        public static string GetLocalisedString(this DialogString type) =>
            UITermLocalisation.GetTranslation(type.GetLocalisedKey(), fixForRightToLeft: true, ignoreNumbersInRightToLeft: true);
    }
}
