/*
 * Each user, info or error call builds a Dialog, and Add puts it in the shared list and pushes it
 * to the hardware button service when one is registered. The show call returns at once; the
 * caller's callback runs later, from inside Answer, which closes the dialog, pops it and then
 * invokes the callback. BackButton takes the same path with an answer picked from the button
 * options. The loading overlay is just a flag and a text, the advertisement overlay completes
 * immediately, and the review and support dialogs are separate components that do not enter the
 * list.
 */
using System.Globalization;
using Tallowick.Core;
using Tallowick.InAppReview;
using Tallowick.Inputs;
using Wumblet.Engine;
using Tallowick.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// A dialog service without views: it records every dialog it is asked for and lets code (tests, the console)
    /// answer them. The review and support dialogs are created as their scene components under the service's object.
    /// </summary>
    public sealed class HeadlessDialogService : Singleton<HeadlessDialogService>, IDialogService
    {
        /// <summary>
        /// Compared strictly with the time since the last shown error, so a repeat exactly 1.0
        /// later is shown again.
        /// </summary>
        public const double RepeatedErrorWindow = 1.0;

        /// <summary>
        /// Closing a dialog leaves it here, so the list grows with each one shown and Open has to
        /// filter on IsClosed.
        /// </summary>
        private readonly List<Dialog> shown = new();
        private string? lastError;
        /// <summary>
        /// Negative infinity makes the elapsed time infinite, so the first error passes the repeat
        /// check whatever the clock reads.
        /// </summary>
        private double lastErrorTime = double.NegativeInfinity;

        /// <summary>Every dialog shown, oldest first.</summary>
        public IReadOnlyList<Dialog> Shown => shown;

        /// <summary>The dialogs that are still open, oldest first.</summary>
        public IEnumerable<Dialog> Open => shown.Where(d => !d.IsClosed);

        public bool IsLoadingShown { get; private set; }
        public string? LoadingText { get; private set; }

        public enum DialogKind { User, Info, Error }

        /// <summary>One recorded dialog; <see cref="Answer"/> closes it as its buttons would.</summary>
        public sealed class Dialog : IHardwareButtonListener
        {
            private readonly HeadlessDialogService owner;
            /// <summary>
            /// User dialogs set this callback, which receives the result; info and error dialogs
            /// set onClosed instead, which receives nothing.
            /// </summary>
            private readonly Action<DialogResult>? onAnswer;
            private readonly Action? onClosed;

            internal Dialog(HeadlessDialogService owner, DialogKind kind, string content, string? errorCode, DialogButtonOptions options,
                Action<DialogResult>? onAnswer, Action? onClosed)
            {
                this.owner = owner;
                Kind = kind;
                Content = content;
                ErrorCode = errorCode;
                Options = options;
                this.onAnswer = onAnswer;
                this.onClosed = onClosed;
            }

            public DialogKind Kind { get; }
            public string Content { get; }
            public string? ErrorCode { get; }
            public DialogButtonOptions Options { get; }
            public bool IsClosed { get; private set; }
            /// <summary>
            /// Null until the dialog is answered.
            /// </summary>
            public DialogResult? Result { get; private set; }

            /// <summary>Closes the dialog with <paramref name="result"/> (ignored when it is closed already).</summary>
            public void Answer(DialogResult result)
            {
                if (IsClosed) return;
                // Set before the callbacks run, so a callback that answers this dialog again stops
                // at the check above and no callback runs twice.
                IsClosed = true;
                Result = result;
                // Popped before the callbacks, so a dialog opened by one of them is pushed after
                // this one has gone.
                owner.Pop(this);
                try
                {
                    // An exception here is logged rather than passed to whoever answered; the
                    // dialog stays closed with its result.
                    onAnswer?.Invoke(result);
                    onClosed?.Invoke();
                }
                catch (Exception e) { Log.Exception(e); }
            }

            /// <summary>The back key: the negative answer.</summary>
            public void BackButton() => Answer(Options switch
            {
                DialogButtonOptions.OkCancel => DialogResult.Cancel,
                DialogButtonOptions.Ok => DialogResult.Ok,
                _ => DialogResult.No,
            });

            public int BackKeyLayer => BackKeyLayers.DialogLayer;
        }

        public void ShowUserDialog(string content, DialogButtonOptions options, Action<DialogResult>? onClosed) =>
            Add(new Dialog(this, DialogKind.User, content, null, options, onClosed, null));

        public void ShowInfo(string content, Action? onClosed) =>
            Add(new Dialog(this, DialogKind.Info, content, null, DialogButtonOptions.Ok, null, onClosed));

        /// <summary>
        /// False means the error was dropped as a repeat: no dialog is recorded and onClosed will
        /// not be called.
        /// </summary>
        public bool ShowError(string content, string? errorCode, Action? onClosed)
        {
            double now = this.Runtime.Time.TimeAsDouble;
            // A dropped repeat does not restart the window: shown at 10.0, the same text is
            // dropped at 10.6 and shown at 11.1. Only the latest text is remembered, so A, B, A in
            // quick succession shows all three.
            if (content == lastError && now - lastErrorTime < RepeatedErrorWindow) return false;
            lastError = content;
            lastErrorTime = now;
            Log.Error(string.Format(CultureInfo.InvariantCulture, "DialogService::ShowError - Showing error: '{0}'", content));
            // An empty code is stored as null, so a missing code has one form.
            Add(new Dialog(this, DialogKind.Error, content, string.IsNullOrEmpty(errorCode) ? null : errorCode, DialogButtonOptions.Ok, null, onClosed));
            return true;
        }

        public void ShowSuccessDialog(Action? onClosed) =>
            ShowInfo(Wumblet.App.Core.UITermLocalisation.GetTranslation("Messages/ms_success"), onClosed);

        /// <summary>
        /// Runs onClosed before returning, so a flow that waits for the overlay to close carries
        /// on.
        /// </summary>
        public void ShowAdvertisementOverlay(Action? onClosed)
        {
            Log.Info("DialogService::ShowAdvertisementOverlay - no advertisements in this app");
            try { onClosed?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
        }

        public void ShowLoadingOverlay(string? content)
        {
            // Calls are not counted: a second show keeps the first text, and a single hide ends
            // them all.
            if (IsLoadingShown) return;
            IsLoadingShown = true;
            LoadingText = content;
        }

        public void HideLoadingOverlay()
        {
            IsLoadingShown = false;
            LoadingText = null;
        }

        public void ShowGoToStoreReviewDialog(Action? onClosed)
        {
            // The texts and callback are assigned after AddComponent returns, so code the
            // component runs while being added cannot see them yet.
            var dialog = NewDialogObject("GoToStoreReviewDialog").AddComponent<GoToStoreReviewDialog>();
            dialog.textTop = DialogString.AreYouEnjoyingThisApp.GetLocalisedString();
            dialog.yesButtonText = DialogString.Yes.GetLocalisedString();
            dialog.noButtonText = DialogString.No.GetLocalisedString();
            dialog.callback = onClosed;
        }

        public void ShowEmailSupportDialog(Action? onClosed)
        {
            var dialog = NewDialogObject("EmailSupportDialog").AddComponent<EmailSupportDialog>();
            dialog.textTop = DialogString.PleaseEmailSupport.GetLocalisedString();
            dialog.emailAddress = DialogString.SupportEmailAddress.GetLocalisedString();
            dialog.callback = onClosed;
        }

        private GameObject NewDialogObject(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(Transform, false);
            return go;
        }

        private void Add(Dialog dialog)
        {
            shown.Add(dialog);
            // Without a button service the dialog is still recorded and can be closed through
            // Answer.
            if (ServiceContainer.HasService<IHardwareButtonService>()) ServiceContainer.GetService<IHardwareButtonService>()?.PushListener(dialog);
        }

        private void Pop(Dialog dialog)
        {
            if (ServiceContainer.HasService<IHardwareButtonService>()) ServiceContainer.GetService<IHardwareButtonService>()?.PopListener(dialog);
        }
    }
}
