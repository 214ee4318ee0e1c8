/*
 * Takes a dialog from its first enabling to its removal. OnEnable puts it on the hardware-button
 * stack, and the back button and the subclasses' buttons end in CloseDialog, which undoes this.
 */
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>Shared closing of the two dialogs: off the back-button stack, the callback once, the object removed.</summary>
    public abstract class ReviewDialogBase : Behaviour, IHardwareButtonListener
    {
        public Action? callback;
        private bool pushed;
        private bool closed;

        public bool IsClosed => closed;

        protected override void OnEnable()
        {
            base.OnEnable();
            // Enabling the dialog again must not push it a second time, since CloseDialog pops it
            // once.
            if (pushed || !ServiceContainer.HasService<IHardwareButtonService>()) return;
            ServiceContainer.GetService<IHardwareButtonService>()?.PushListener(this);
            pushed = true;
        }

        public void BackButton() => CloseDialog();

        public int BackKeyLayer => BackKeyLayers.DialogLayer;

        public void CloseDialog()
        {
            if (closed) return;
            // Set before the callback, so a callback that closes the dialog again returns at once.
            closed = true;
            if (pushed && ServiceContainer.HasService<IHardwareButtonService>()) ServiceContainer.GetService<IHardwareButtonService>()?.PopListener(this);
            pushed = false;
            try { callback?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
            Destroy(GameObject);
        }
    }
}
