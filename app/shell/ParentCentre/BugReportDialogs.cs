/*
 * Runs one bug report from question to result, built around the shared idle flag. ShowMainPanel
 * stores the caller's action and registers for the hardware back button; ConfirmSend then starts
 * two coroutines, Loading, which clears idle and draws the dots, and Sending, which invokes the
 * action. Whoever supplied that action has to answer with ShowSuccess, ShowFail or ShowSaved:
 * these set idle again, which ends Loading and lets CloseDialog work.
 */
using System.Collections;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>
    /// The bug-report dialog: a question with a send button; while the report uploads the button shows running dots
    /// and the dialog cannot be closed; then a final panel says whether it was sent.
    /// </summary>
    public sealed class BugReportDialogs : Behaviour, IHardwareButtonListener
    {
        public const string SentTerm = "ParentCenter/Help/pch_bug_report_sent";
        public const string FailedTerm = "ParentCenter/Help/pch_bug_report_failed";
        public const string SavedTerm = "ParentCenter/Help/pch_bug_report_saved";
        public static readonly Color SendingGrey = new(0.7f, 0.7f, 0.7f, 1f);

        public Action? OnSendCallback;
        public GameObject? mainPanel, finalDialog;
        public UIText? finalDialogText;
        public GameObject? mainScreenDismissButton;
        public Image? mainScreenSendButton;
        public UIText? mainScreenSendButtonText;
        public TermText? mainScreenSendButtonLocalize;
        public Color mainScreenSendButtonColor;
        /// <summary>
        /// False from Loading's first step until ShowFinal; while it is false, ConfirmSend and
        /// CloseDialog return without doing anything.
        /// </summary>
        public bool idle = true;
        /// <summary>
        /// Keeps pushes and pops paired: a second ShowMainPanel while the dialog is open does not
        /// push the listener again.
        /// </summary>
        private bool onStack;

        protected override void Awake()
        {
            if (mainScreenSendButtonText is not null) mainScreenSendButtonLocalize ??= mainScreenSendButtonText.GetComponent<TermText>();
            // Read before Loading paints the button SendingGrey, as ResetMainScreen restores the
            // button from this copy.
            if (mainScreenSendButton is not null) mainScreenSendButtonColor = mainScreenSendButton.Color;
        }

        private static IHardwareButtonService? Buttons => ServiceContainer.HasService<IHardwareButtonService>() ? ServiceContainer.GetService<IHardwareButtonService>() : null;

        public void ShowMainPanel(Action callback)
        {
            OnSendCallback = callback;
            GameObject.SetActive(true);
            mainPanel?.SetActive(true);
            finalDialog?.SetActive(false);
            ResetMainScreen();
            if (!onStack) { Buttons?.PushListener(this); onStack = true; }
        }

        private void ResetMainScreen()
        {
            if (mainScreenSendButtonLocalize is not null)
            {
                mainScreenSendButtonLocalize.Enabled = true;
                // Loading wrote dots straight into this label, so the translation is put back here
                // as well as re-enabling the term component.
                if (mainScreenSendButtonText is not null) mainScreenSendButtonText.Text = UITermLocalisation.GetTranslation(mainScreenSendButtonLocalize.Term);
            }
            mainScreenDismissButton?.SetActive(true);
            if (mainScreenSendButton is not null) mainScreenSendButton.Color = mainScreenSendButtonColor;
        }

        public void ConfirmSend()
        {
            if (!idle) return;
            StartCoroutine(Loading());
            StartCoroutine(Sending());
        }

        private IEnumerator Loading()
        {
            idle = false;
            mainScreenDismissButton?.SetActive(false);
            if (mainScreenSendButtonLocalize is not null) mainScreenSendButtonLocalize.Enabled = false;
            if (mainScreenSendButton is not null) mainScreenSendButton.Color = SendingGrey;
            float counter = 0;
            while (!idle)
            {
                // counter gains 0.3 per pass and wraps below 5, so the slice holds 0 to 4 dots and
                // stays inside the string: 0.9 gives none, 1.2 gives one, 4.8 gives four, and the
                // next pass wraps to about 0.1.
                if (mainScreenSendButtonText is not null) mainScreenSendButtonText.Text = "....."[..(int)counter];
                yield return new WaitForSeconds(0.1f);
                counter = (counter + 0.3f) % 5;
            }
            ResetMainScreen();
        }

        private IEnumerator Sending()
        {
            // The wait lets Loading clear idle first; otherwise an action that reports its result
            // at once could have its idle = true overwritten, and the dots would run on.
            yield return new WaitForSeconds(0.1f);
            OnSendCallback?.Invoke();
        }

        public void ShowSuccess() => ShowFinal(SentTerm);

        public void ShowFail() => ShowFinal(FailedTerm);

        /// <summary>The report was kept as a file (no support host): the final panel says where.</summary>
        public void ShowSaved(string path) => ShowFinal(SavedTerm, path);

        private void ShowFinal(string term, string? path = null)
        {
            // Loading sees this at its next check, about 0.1 s later at most, and then resets the
            // main panel, already hidden by that time.
            idle = true;
            var text = UITermLocalisation.GetTranslation(term);
            if (path is not null) text = text.Replace("{0}", path, StringComparison.Ordinal);
            if (finalDialogText is not null) finalDialogText.Text = text;
            mainPanel?.SetActive(false);
            finalDialog?.SetActive(true);
        }

        /// <summary>Closes the dialog, except while an upload runs.</summary>
        public void CloseDialog()
        {
            if (!idle) return;
            GameObject.SetActive(false);
            if (onStack) { onStack = false; Buttons?.PopListener(this); }
        }

        public void BackButton() => CloseDialog();
    }
}
