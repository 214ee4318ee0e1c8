/*
 * Runs a message dialog from set-up to removal. InitializeView must come first: it registers for
 * the back key, fills the texts and stores the callback and the dismissal rule. The button and the
 * back key then both go through CloseDialog, which leaves the back-key stack, runs the callback
 * and destroys the object.
 */
using System.Globalization;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI.Dialogs
{
    /// <summary>
    /// The information, error and loading dialogs: a message, an optional error code and (when the user may dismiss it)
    /// a button that closes it. While open it takes the back key; a loading dialog swallows it.
    /// </summary>
    public class DialogView : Behaviour, IHardwareButtonListener
    {
        public const float TEXT_MARGIN = 50f;

        public Action? callback;
        public bool userCanDismiss = true;
        public bool isBackButtonListener;
        public UIText? textComponent;
        public UIText? errorCodeComponent;

        public bool IsClosed { get; private set; }

        public void InitializeView(string? content, string? errorcode, Action? onDismissed, bool userCanDismiss)
        {
            if (HardwareButtons is { } buttons)
            {
                buttons.PushListener(this);
                // Remembers that a pop is owed, so that closing and then being destroyed pops just
                // once.
                isBackButtonListener = true;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Transform.Parent?.GameObject.Name ?? "", GameObject.Name));
            if (textComponent is not null) textComponent.Text = content ?? "";
            if (errorCodeComponent is not null && !string.IsNullOrEmpty(errorcode)) errorCodeComponent.Text = errorcode;
            callback = onDismissed;
            this.userCanDismiss = userCanDismiss;
            AdjustTextMargin();
        }

        /// <summary>Grows the message area to fit a long text (its preferred height plus the margin).</summary>
        public void AdjustTextMargin()
        {
            if (textComponent?.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } area) return;
            float preferred = textComponent.PreferredHeight;
            // With an area 200 high the limit is 150: a text of 140 changes nothing, while one of
            // 180 sets the height to 230.
            if (preferred > area.Rect.Height - TEXT_MARGIN)
                area.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferred + TEXT_MARGIN);
        }

        public void CloseDialog()
        {
            if (!userCanDismiss || IsClosed) return;
            // Set before the callback runs, so a callback that closes the dialog again returns at
            // once.
            IsClosed = true;
            PopListenerContext();
            // A failing callback is logged, so the dialog is still destroyed.
            try { callback?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
            Destroy(GameObject);
        }

        public void PopListenerContext()
        {
            if (!isBackButtonListener) return;
            try { HardwareButtons?.PopListener(this); }
            catch (Exception e) { Log.Warning("Exception was found in DialogView::PopListenerContext : " + e.Message); }
            isBackButtonListener = false;
        }

        public void BackButton() => CloseDialog();

        public int BackKeyLayer => BackKeyLayers.DialogLayer;

        /// <summary>
        /// Covers a dialog destroyed without CloseDialog, which would otherwise stay on the
        /// back-key stack.
        /// </summary>
        protected override void OnDestroy()
        {
            PopListenerContext();
            base.OnDestroy();
        }

        public override string ToString() => GameObject.Name;

        internal static IHardwareButtonService? HardwareButtons =>
            ServiceContainer.HasService<IHardwareButtonService>() ? ServiceContainer.GetService<IHardwareButtonService>() : null;
    }
}
