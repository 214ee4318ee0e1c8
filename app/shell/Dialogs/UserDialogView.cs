/*
 * Shows a question and turns its two buttons into an answer that fits the chosen button set.
 * InitializeView must run before a press counts, because it stores both the callback and the set.
 * Presses then go through the inherited Dismiss.
 */
using Tallowick.Inputs;
using Tallowick.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Dialogs
{
    /// <summary>A question with two buttons. YesNo and OkCancel get localised labels; the back key is the negative answer.</summary>
    public sealed class UserDialogView : AnsweredDialogView
    {
        public DialogButtonOptions buttons;
        public UIText? textComponent;
        public GameObject? positiveButton;
        public GameObject? negativeButton;

        public void InitializeView(string? content, DialogButtonOptions buttons, Action<DialogResult>? onClosed)
        {
            if (textComponent is not null) textComponent.Text = content ?? "";
            callback = onClosed;
            // Kept because the press handlers read it later: the positive button gives Yes for
            // YesNo but Ok for OkCancel.
            this.buttons = buttons;
            switch (buttons)
            {
                case DialogButtonOptions.YesNo:
                    SetTerm(positiveButton, "Messages/ms_yes");
                    SetTerm(negativeButton, "Messages/ms_no");
                    break;
                case DialogButtonOptions.OkCancel:
                    SetTerm(positiveButton, "Messages/ms_ok");
                    SetTerm(negativeButton, "Messages/ms_cancel");
                    break;
            }
        }

        public void PositiveButtonPressed()
        {
            if (buttons == DialogButtonOptions.YesNo) Dismiss(DialogResult.Yes);
            else if (buttons == DialogButtonOptions.OkCancel) Dismiss(DialogResult.Ok);
        }

        public void NegativeButtonPressed()
        {
            if (buttons == DialogButtonOptions.YesNo) Dismiss(DialogResult.No);
            else if (buttons == DialogButtonOptions.OkCancel) Dismiss(DialogResult.Cancel);
        }

        /// <summary>
        /// Uses the button's own path, so the back key gives No or Cancel to match the set.
        /// </summary>
        public override void BackButton() => NegativeButtonPressed();

        private static void SetTerm(GameObject? button, string term)
        {
            if (button is null) return;
            foreach (var label in button.GetComponentsInChildren<LocalizeByTermPopup>(includeInactive: true))
            {
                // Changes the term and not just the text, so that localising the label again keeps
                // the new wording.
                label.termPopup = term;
                label.ForceLocalize();
            }
        }
    }
}
