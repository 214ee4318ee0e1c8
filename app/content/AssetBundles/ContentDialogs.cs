using Tallowick.Core;
using Tallowick.UI;
using Tallowick.Utils;
using Wumblet.App.Content.Net;

namespace Wumblet.App.Content
{
    /// <summary>Dialogs of content delivery, through the dialog service registered at the time.</summary>
    public static class ContentDialogs
    {
        /// <summary>Shows an error; false when no dialog was shown (no service, or a repeat the service suppressed).</summary>
        public static bool ShowError(DialogString text, Action? onClosed = null)
        {
            var dialogs = ServiceContainer.GetService<IDialogService>();
            return dialogs is not null && dialogs.ShowError(text.GetLocalisedString(), null, onClosed);
        }

        public static bool ShowQuestion(DialogString text, Action<DialogResult> onClosed)
        {
            var dialogs = ServiceContainer.GetService<IDialogService>();
            if (dialogs is null) return false;
            dialogs.ShowUserDialog(text.GetLocalisedString(), DialogButtonOptions.YesNo, onClosed);
            return true;
        }

        /// <summary>error + " - " + the "STATUS" header, or + " - No status headers".</summary>
        public static string WithStatus(ContentRequest req)
        {
            var status = req.GetResponseHeader("STATUS");
            return (req.Error ?? "Unknown Error") + (string.IsNullOrEmpty(status) ? " - No status headers" : " - " + status);
        }

        /// <summary>Whether length × 1.1 fits the free space (both as 32-bit floats).</summary>
        public static bool FitsOnDisk(ulong length) => (float)length * 1.1f <= (float)FileSystemUtils.GetFreeDiskSpaceBytes();
    }
}
