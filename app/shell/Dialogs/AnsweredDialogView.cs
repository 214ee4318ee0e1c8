using Tallowick.Inputs;
using Tallowick.UI;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Dialogs;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// A dialog that closes with one answer: it takes the back key from its first frame, hands the answer to
    /// <see cref="callback"/> once, leaves the back-key stack and removes itself.
    /// </summary>
    public abstract class AnsweredDialogView : Behaviour, IHardwareButtonListener
    {
        public Action<DialogResult>? callback;

        private bool pushed;
        private bool closed;

        public bool IsClosed => closed;

        public abstract void BackButton();

        public int BackKeyLayer => BackKeyLayers.DialogLayer;

        protected override void Start()
        {
            if (closed) return;
            DialogView.HardwareButtons?.PushListener(this);
            pushed = true;
        }

        protected void Dismiss(DialogResult result)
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
    }
}
