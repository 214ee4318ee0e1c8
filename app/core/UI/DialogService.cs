using Wumblet.Engine;

namespace Tallowick.UI
{
    public enum DialogButtonOptions { YesNo = 0, NoYes = 1, OkCancel = 2, Ok = 3 }

    public enum DialogResult { Yes = 0, No = 1, Ok = 2, Cancel = 3 }

    /// <summary>User dialogs: questions with button options and errors (the shell draws them).</summary>
    public interface IDialogService
    {
        /// <summary>Shows an error; false (nothing shown, onClosed never runs) for a repeat of the same text within 1 s.</summary>
        bool ShowError(string content, string? errorCode = null, Action? onClosed = null);
        void ShowUserDialog(string content, DialogButtonOptions buttons, Action<DialogResult>? onClosed);
    }
}
