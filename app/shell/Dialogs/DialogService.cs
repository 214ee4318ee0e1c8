/*
 * Turns requests from the app into dialog objects: a Show method has Create instantiate a template
 * and parent it here, then passes the texts and the callback to the component on it. OnInitialize
 * registers the templates that Create looks up by name, so it has to run before a dialog is
 * requested. The loading overlay is the one dialog also held in a field, which lets
 * HideLoadingOverlay take it down.
 */
using System.Globalization;
using Tallowick.InAppReview;
using Tallowick.UI;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Dialogs
{
    /// <summary>
    /// The app's dialogs: questions, information, errors (the same text again within 1 s of game time shows nothing),
    /// one loading overlay at a time, the notification prompt and the review and support dialogs. Each view is made from
    /// its built-in template under this persistent object, so an open dialog survives a scene load.
    /// </summary>
    public class DialogService : Velk.Core.Singleton<DialogService>, IDialogService, IVornDialogService
    {
        public const double RepeatedErrorWindow = 1.0;
        public const string SuccessTerm = "Messages/ms_success";

        /// <summary>
        /// Only the latest error shown is remembered, so errors A, B, A in quick succession all
        /// appear. Null until the first one, which therefore passes the repeat check.
        /// </summary>
        private string? lastErrorText;
        private double lastErrorTime;
        /// <summary>
        /// May still refer to an object that has been destroyed elsewhere, which is why it is
        /// tested with Exists() and not just against null.
        /// </summary>
        private GameObject? loadingOverlay;

        /// <summary>The loading dialog while one is shown.</summary>
        public GameObject? LoadingOverlay => loadingOverlay.Exists() ? loadingOverlay : null;

        /// <summary>The dialog objects that are open now, oldest first.</summary>
        public IEnumerable<GameObject> OpenDialogs
        {
            get
            {
                // A dialog being destroyed can still be a child for a while, so those with a
                // pending destroy are left out. The loading overlay is a child too and is
                // included.
                foreach (var child in Transform.Children)
                    if (child.GameObject.Exists() && !child.GameObject.IsDestroyPending) yield return child.GameObject;
            }
        }

        protected override void OnInitialize()
        {
            DialogTemplates.EnsureRegistered();
            // The console commands call the same public methods as the app, so they exercise the
            // real dialogs, including the repeat check on errors.
            ConsoleView.RegisterCommand("show_ui_user", args =>
                ShowUserDialog(Join(args), DialogButtonOptions.YesNo, result => Log.Info("show_ui_user - answered " + result)));
            ConsoleView.RegisterCommand("show_ui_info", args => ShowInfo(Join(args), null));
            ConsoleView.RegisterCommand("show_ui_error", args => ShowError(Join(args), null, null));
            ConsoleView.RegisterCommand("show_ui_loading", args => ShowLoadingOverlay(Join(args)));
            ConsoleView.RegisterCommand("hide_ui_loading", _ => HideLoadingOverlay());
            ConsoleView.RegisterCommand("show_ui_notification", _ =>
                ShowNotificationOnboardingDialog(result => Log.Info("show_ui_notification - answered " + result)));
            base.OnInitialize();
        }

        /// <summary>
        /// Puts a message split into words back together: "Please", "wait" becomes "Please wait",
        /// and no arguments give an empty text.
        /// </summary>
        private static string Join(string[] args) => string.Join(" ", args);

        public virtual void ShowNotificationOnboardingDialog(Action<DialogResult>? onClosed) =>
            Create(DialogTemplates.NotificationPrompt).GetComponent<NotificationOnboardingView>()?.InitializeView(onClosed);

        public virtual void ShowUserDialog(string content, DialogButtonOptions options, Action<DialogResult>? onClosed) =>
            Create(DialogTemplates.UserQuestion).GetComponent<UserDialogView>()?.InitializeView(content, options, onClosed);

        /// <summary>A cheerful information dialog that says the task is done.</summary>
        public virtual void ShowSuccessDialog(Action? onClosed) =>
            ShowInfo(Wumblet.App.Core.UITermLocalisation.GetTranslation(SuccessTerm), onClosed);

        public virtual void ShowInfo(string content, Action? onClosed) =>
            Create(DialogTemplates.Information).GetComponent<DialogView>()?.InitializeView(content, null, onClosed, true);

        /// <summary>
        /// Returns false when the error is suppressed as a repeat. Nothing is logged then and
        /// onClosed is not kept, so a caller that waits for the callback has to look at the result.
        /// </summary>
        public virtual bool ShowError(string content, string? errorCode = null, Action? onClosed = null)
        {
            double now = Time.GameTimeAsDouble;
            // A suppressed repeat does not renew the time. Shown at 10.0 s, the same text is
            // refused at 10.6 s and shown again at 11.0 s, because the window counts from the last
            // error displayed.
            if (content == lastErrorText && now - lastErrorTime < RepeatedErrorWindow) return false;
            lastErrorText = content;
            lastErrorTime = now;
            Log.Error(string.Format(CultureInfo.InvariantCulture, "DialogService::ShowError - Showing error: '{0}'", content));
            Create(DialogTemplates.Error).GetComponent<DialogView>()?.InitializeView(content, errorCode, onClosed, true);
            return true;
        }

        public virtual void ShowGoToStoreReviewDialog(Action? onClosed)
        {
            var go = Create(DialogTemplates.StoreReview);
            // The template has to carry this component, since the lines below use it without a
            // null check.
            var dialog = go.GetComponent<GoToStoreReviewDialog>()!;
            dialog.textTop = DialogString.AreYouEnjoyingThisApp.GetLocalisedString();
            dialog.yesButtonText = DialogString.Yes.GetLocalisedString();
            dialog.noButtonText = DialogString.No.GetLocalisedString();
            dialog.callback = onClosed;
            // Each text is set twice, in the component's field and on the named child label; a
            // change to one needs the same change to the other.
            DialogTemplates.SetText(go, "Message", dialog.textTop);
            DialogTemplates.SetText(go, "Yes", dialog.yesButtonText);
            DialogTemplates.SetText(go, "No", dialog.noButtonText);
        }

        public virtual void ShowEmailSupportDialog(Action? onClosed)
        {
            var go = Create(DialogTemplates.EmailSupport);
            var dialog = go.GetComponent<EmailSupportDialog>()!;
            dialog.textTop = DialogString.PleaseEmailSupport.GetLocalisedString();
            dialog.emailAddress = DialogString.SupportEmailAddress.GetLocalisedString();
            dialog.callback = onClosed;
            DialogTemplates.SetText(go, "Message", dialog.textTop);
            DialogTemplates.SetText(go, "Address", dialog.emailAddress);
        }

        /// <summary>There are no advertisements in this app: logged, and the caller goes on at once.</summary>
        public virtual void ShowAdvertisementOverlay(Action? onClosed)
        {
            Log.Info("DialogService::ShowAdvertisementOverlay - no advertisements in this app");
            // An exception from the callback is logged and goes no further, so the code that asked
            // for the overlay carries on.
            try { onClosed?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
        }

        public virtual void ShowLoadingOverlay(string? content)
        {
            // A second request while an overlay is up keeps the first one with its old text; to
            // change the text, hide it and show it again.
            if (loadingOverlay.Exists()) return;
            loadingOverlay = Create(DialogTemplates.Loading);
            loadingOverlay.GetComponent<DialogView>()?.InitializeView(content, null, null, false);
        }

        public virtual void HideLoadingOverlay()
        {
            if (!loadingOverlay.Exists()) return;
            // Takes the view off the listeners before its object is destroyed, as this path
            // removes the dialog from outside, without an answer from the user.
            loadingOverlay.GetComponent<DialogView>()?.PopListenerContext();
            Destroy(loadingOverlay);
            // Cleared at once, so a ShowLoadingOverlay call straight afterwards builds a new
            // overlay.
            loadingOverlay = null;
        }

        private GameObject Create(string template)
        {
            var go = Templates.Instantiate(template);
            // Being a child of this object is what makes a dialog appear in OpenDialogs and stay
            // through a scene load, so new kinds of dialog should be made here as well.
            go.Transform.SetParent(Transform, true);
            return go;
        }
    }
}
