/*
 * Asks for notification permission in one window with two layouts, of which one is shown at a
 * time. InitializeView fills the labels, shows the first layout and stores the callback. The
 * buttons and the back key then answer through the inherited Dismiss, except for maybe later,
 * which stores the choice and swaps the layouts while the dialog stays open.
 */
using Tallowick.UI;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI.Dialogs
{
    /// <summary>
    /// The notification-permission prompt: a first layout (yes, no, maybe later) and a maybe-later layout with a finish
    /// button. Yes answers Yes; no, finish and the back key answer No. The maybe-later choice is stored.
    /// </summary>
    public sealed class NotificationOnboardingView : AnsweredDialogView
    {
        public const string LOCALIZE_TERM_TITLE = "NotificationOnboarding/np_title";
        public const string LOCALIZE_TERM_BODY = "NotificationOnboarding/np_body";
        public const string LOCALIZE_TERM_MAYBE_LATER = "NotificationOnboarding/np_dismiss";
        public const string LOCALIZE_TERM_AFFIRMATIVE = "NotificationOnboarding/np_yes";
        public const string LOCALIZE_TERM_NEGATIVE = "NotificationOnboarding/np_no";
        public const string LOCALIZE_TERM_FINISH = "NotificationOnboarding/np_finish";
        public const string PLAYER_PREF_KEY_MAYBE_LATER = "Notification/MaybeLater";

        public UIText? titleText;
        public UIText? bodyText;
        public UIText? positiveButtonText;
        public UIText? negativeButtonText;
        public UIText? maybeLater;
        public UIText? finishButtonText;
        public GameObject? firstPromptLayout;
        public GameObject? maybeLaterLayout;

        /// <summary>True once the parent has taken the maybe-later choice; writing any value stores that choice.</summary>
        public static bool IsMaybeLaterClicked
        {
            // A key that was never written reads as 0, so the choice counts as not taken.
            get => StoredSettings.GetInt(PLAYER_PREF_KEY_MAYBE_LATER, 0) == 1;
            set
            {
                StoredSettings.SetInt(PLAYER_PREF_KEY_MAYBE_LATER, 1);
                StoredSettings.Save();
            }
        }

        public void InitializeView(Action<DialogResult>? onClosed)
        {
            Set(titleText, LOCALIZE_TERM_TITLE);
            Set(bodyText, LOCALIZE_TERM_BODY);
            Set(positiveButtonText, LOCALIZE_TERM_AFFIRMATIVE);
            Set(negativeButtonText, LOCALIZE_TERM_NEGATIVE);
            Set(maybeLater, LOCALIZE_TERM_MAYBE_LATER);
            Set(finishButtonText, LOCALIZE_TERM_FINISH);
            // Resets the layouts, so the prompt opens on the question whatever state the template
            // was left in.
            SetFirstLayoutActive();
            callback = onClosed;
        }

        public void PositiveButtonPressed() => Dismiss(DialogResult.Yes);

        public void NegativeButtonPressed() => Dismiss(DialogResult.No);

        /// <summary>
        /// Answers No from either layout, so leaving the second one by the back key gives the same
        /// result as its finish button.
        /// </summary>
        public override void BackButton() => Dismiss(DialogResult.No);

        public void SetMaybeLaterLayoutActive()
        {
            // Stored as soon as the layout opens, so the choice is kept however the dialog is
            // closed afterwards.
            IsMaybeLaterClicked = true;
            firstPromptLayout?.SetActive(false);
            maybeLaterLayout?.SetActive(true);
        }

        public void SetFirstLayoutActive()
        {
            firstPromptLayout?.SetActive(true);
            maybeLaterLayout?.SetActive(false);
        }

        private static void Set(UIText? text, string term)
        {
            // A part that the template did not supply is skipped.
            if (text is not null) text.Text = UITermLocalisation.GetTranslation(term, fixForRightToLeft: true, ignoreNumbersInRightToLeft: true);
        }
    }
}
