using Tallowick.Inputs;
using Tallowick.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Core.UI.Dialogs
{
    /// <summary>A question with two buttons. YesNo and OkCancel get localised labels; the back key is the negative answer.</summary>
    public sealed class UserDialogView : Behaviour, IHardwareButtonListener
    {
        public Action<DialogResult>? callback;
        public DialogButtonOptions buttons;
        public UIText? textComponent;
        public GameObject? positiveButton;
        public GameObject? negativeButton;
        private bool pushed;
        private bool closed;

        public bool IsClosed => closed;

        public void InitializeView(string? content, DialogButtonOptions buttons, Action<DialogResult>? onClosed)
        {
            if (textComponent is not null) textComponent.Text = content ?? "";
            callback = onClosed;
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

        protected override void Start()
        {
            if (closed) return;
            DialogView.HardwareButtons?.PushListener(this);
            pushed = true;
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

        public void BackButton() => NegativeButtonPressed();

        private void Dismiss(DialogResult result)
        {
            if (closed) return;
            closed = true;
            if (pushed) DialogView.HardwareButtons?.PopListener(this);
            pushed = false;
            try { callback?.Invoke(result); }
            catch (Exception e) { Log.Exception(e); }
            Destroy(GameObject);
        }

        protected override void OnDestroy()
        {
            if (pushed) DialogView.HardwareButtons?.PopListener(this);
            pushed = false;
            base.OnDestroy();
        }

        public override string ToString() => GameObject.Name;

        private static void SetTerm(GameObject? button, string term)
        {
            if (button is null) return;
            foreach (var label in button.GetComponentsInChildren<LocalizeByTermPopup>(includeInactive: true))
            {
                label.termPopup = term;
                label.ForceLocalize();
            }
        }
    }
}
