// Stand-ins until the other subsystems land; deleted at merge
// Each type below carries only the members content delivery uses, with the names of its owning subsystem.
#pragma warning disable CA1711, CA1716
using System.Security.Cryptography;
using System.Text;
using Wumblet.Engine;

namespace Tallowick.Collections
{
    public interface IReadOnlyDataStore
    {
        IEnumerable<KeyValuePair<string, string>> Items { get; }
        /// <summary>
        /// Check the returned bool before using value: its type is not nullable, so the compiler
        /// gives no hint when the key was not found.
        /// </summary>
        bool TryGetValue(string key, out string value);
    }
}

namespace Tallowick.Configuration.Local
{
    /// <summary>
    /// Is a data store itself, so settings without a property of their own can be read by key from
    /// the same object.
    /// </summary>
    public interface IConfigurationService : Tallowick.Collections.IReadOnlyDataStore
    {
        string BundleId { get; }
        string AppStore { get; }
        string Version { get; }
        string BuildNumber { get; }
        /// <summary>"staging" when "App.Deployment" is empty or absent.</summary>
        string DeploymentTarget { get; }
    }
}

namespace Tallowick.UI
{
    public enum DialogButtonOptions { YesNo = 0, NoYes = 1, OkCancel = 2, Ok = 3 }

    /// <summary>
    /// Numbered separately from DialogButtonOptions, so do not cast between them: 3 is Ok there but
    /// Cancel here.
    /// </summary>
    public enum DialogResult { Yes = 0, No = 1, Ok = 2, Cancel = 3 }

    /// <summary>
    /// Values are explicit and leave gaps (1, 2 and 12). A new member also needs an arm in
    /// GetLocalisedKey, or it gets the key of the unspecified error.
    /// </summary>
    public enum DialogString
    {
        InfoProcessing = 0,
        ErrorDownloading = 3,
        ErrorUnspecified = 4,
        ErrorNoInternetConnection = 5,
        ErrorNoWifi = 6,
        ErrorInsufficientDiskSpace_Download = 7,
        ErrorInsufficientDiskSpace_Save = 8,
        ErrorConnectionTimeout = 9,
        ErrorGenericDownload = 10,
        ErrorParentsOnly = 11,
        WifiWarning = 13,
        AreYouEnjoyingThisApp = 14,
        WarningAppOutOfDate = 15,
        Yes = 16,
        No = 17,
        WritePermissionRequired = 18,
        PleaseEmailSupport = 19,
        SupportEmailAddress = 20,
    }

    public interface IDialogService
    {
        /// <summary>Shows an error; false (nothing shown, onClosed never runs) for a repeat of the same text within 1 s.</summary>
        bool ShowError(string content, string? errorCode = null, Action? onClosed = null);
        void ShowUserDialog(string content, DialogButtonOptions buttons, Action<DialogResult>? onClosed);
    }

    public static class DialogStringExtensions
    {
        /// <summary>
        /// ErrorUnspecified has no arm and reaches its key through the default, as does a number
        /// without a member, such as 12. Keys cannot be derived from the names: WifiWarning maps to
        /// a key containing "error".
        /// </summary>
        public static string GetLocalisedKey(this DialogString type) => type switch
        {
            DialogString.InfoProcessing => "Messages/ms_info_processing",
            DialogString.ErrorDownloading => "Messages/ms_error_downloading",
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
            _ => "Messages/ms_error_unspecified",
        };

        /// <summary>The term itself until the UI-term package is wired in.</summary>
        public static string GetLocalisedString(this DialogString type) => type.GetLocalisedKey();
    }
}

namespace Tallowick.Localisation
{
    public sealed class LocaleDefinition
    {
        public LocaleDefinition(string uniqueIdentifier) { UniqueIdentifier = uniqueIdentifier; }
        public string UniqueIdentifier { get; }
    }

    public interface ILocalisationService
    {
        /// <summary>
        /// UniqueIdentifier has no setter, so the locale is switched by assigning another
        /// LocaleDefinition here.
        /// </summary>
        LocaleDefinition CurrentLocale { get; set; }
    }
}

namespace Tallowick.Inputs
{
    public interface IHardwareButtonListener
    {
        void BackButton();
    }

    public interface IHardwareButtonService
    {
        void PushListener(IHardwareButtonListener listener);
        /// <summary>
        /// Names the listener to remove, so the caller must keep the reference it pushed.
        /// </summary>
        void PopListener(IHardwareButtonListener listener);
    }
}

namespace Velk.Core.UI.Navigation
{
    public enum UIOverlayTransitionType { NONE = 0, FORWARD = 1, BACKWARD = 2 }

    public interface IUIOverlay
    {
        void Hide(Action? callback, UIOverlayTransitionType transitionType, float transitionTime);
    }
}

namespace Velk.Core.UI
{
    /// <summary>Progress bar of downloads: fill = progress; with disableOnComplete shown only while 0 &lt; progress &lt; 1.</summary>
    public class DownloadProgressBar : Behaviour, IDisplayProgress
    {
        public IFillView? ProgressBar;
        public bool disableOnComplete;

        public void UpdateVisual(float progress) => SetProgressBarAmount(progress);

        /// <summary>
        /// Passes value on unclamped. With disableOnComplete off the visibility is left alone; with
        /// it on, 0 hides the object, 0.4 shows it again and 1 hides it, so a caller that wants
        /// another state must call SetActive afterwards.
        /// </summary>
        public void SetProgressBarAmount(float value)
        {
            if (ProgressBar is not null) ProgressBar.FillAmount = value;
            if (disableOnComplete) GameObject.SetActive(value > 0f && value < 1f);
        }
    }
}

/// <summary>AES-128-ECB with PKCS#7 padding under the MD5 digest of the password.</summary>
public static class CryptoUtility
{
    /// <summary>
    /// PKCS#7 adds 1 to 16 bytes, so the result is longer than the input: 16 bytes become 32 and an
    /// empty array becomes 16. The result is ciphertext only, with no header.
    /// </summary>
    public static byte[] EncryptBytesToBytes(byte[] toEncryptArray, string password)
    {
        using var aes = Create(password);
        return aes.EncryptEcb(toEncryptArray, PaddingMode.PKCS7);
    }

    /// <summary>
    /// Needs the password used for encryption. Input whose length is not a multiple of 16, or whose
    /// padding does not check out, raises a CryptographicException.
    /// </summary>
    public static byte[] DecryptBytesToBytes(byte[] toDecryptArray, string password)
    {
        using var aes = Create(password);
        return aes.DecryptEcb(toDecryptArray, PaddingMode.PKCS7);
    }

    /// <summary>
    /// Hands ownership to the caller, who disposes it. Mode and padding are not set here because
    /// EncryptEcb and DecryptEcb fix the mode and take the padding as an argument.
    /// </summary>
    private static Aes Create(string password)
    {
        var aes = Aes.Create();
#pragma warning disable CA5351 // the key derivation is the content format's
        // The MD5 digest is 16 bytes, and assigning it sets the key size to 128 bits. Another
        // encoding or hash would give another key, and data encrypted under this one would no
        // longer decrypt.
        aes.Key = MD5.HashData(Encoding.UTF8.GetBytes(password));
#pragma warning restore CA5351
        return aes;
    }
}

/// <summary>Stored-setting keys used by content delivery.</summary>
public class PlayerPrefKeys
{
    /// <summary>
    /// Changing this string cuts off a value already stored under it.
    /// </summary>
    public const string WifiDownloadsEnabled = "Velk.Network.WifiDownloadsEnabled";
    public const string KillSwitchDownloadTime = "tallowick.killswitch.download_time";

    /// <summary>Content comes from downloadable bundles (always true in this product).</summary>
    public static bool RemoteBuild => true;
}
