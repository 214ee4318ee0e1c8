namespace Tallowick.UI
{
    /// <summary>User dialogs: questions, information, errors, a loading overlay, and the review and support dialogs.</summary>
    public interface IDialogService
    {
        /// <summary>A question with two buttons; <paramref name="onClosed"/> receives the answer once.</summary>
        void ShowUserDialog(string content, DialogButtonOptions options, Action<DialogResult>? onClosed);

        void ShowInfo(string content, Action? onClosed);

        /// <summary>
        /// An error with an optional code; the same text again within 1 s shows nothing and answers false.
        /// <paramref name="onClosed"/> runs once when the dialog is dismissed.
        /// </summary>
        bool ShowError(string content, string? errorCode = null, Action? onClosed = null);

        /// <summary>A cheerful information dialog that says the task is done.</summary>
        void ShowSuccessDialog(Action? onClosed);

        /// <summary>The app shows no advertisements: logged, and <paramref name="onClosed"/> runs at once.</summary>
        void ShowAdvertisementOverlay(Action? onClosed);

        /// <summary>The loading overlay (one at a time; a second call while one shows keeps its text).</summary>
        void ShowLoadingOverlay(string? content);

        void HideLoadingOverlay();

        /// <summary>Asks whether the parent enjoys the app (yes: the store page; no: the support dialog).</summary>
        void ShowGoToStoreReviewDialog(Action? onClosed);

        /// <summary>Shows the support e-mail address, which opens the mail composer when tapped.</summary>
        void ShowEmailSupportDialog(Action? onClosed);
    }
}
