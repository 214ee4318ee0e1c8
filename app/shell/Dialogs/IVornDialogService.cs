using Tallowick.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Dialogs
{
    /// <summary>The app's own dialogs beside the shared dialog interface: the notification-permission prompt.</summary>
    public interface IVornDialogService
    {
        /// <summary>Shows the prompt; <paramref name="onClosed"/> receives Yes or No once.</summary>
        void ShowNotificationOnboardingDialog(Action<DialogResult>? onClosed);
    }
}
