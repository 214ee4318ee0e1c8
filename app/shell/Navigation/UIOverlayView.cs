using Tallowick.Audio;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Navigation
{
    /// <summary>
    /// The navigation overlay's screen: the back button, the (always hidden) parent-centre button, the complete-activity
    /// button (it opens the activity-end panel among the view's children) and the full-screen fade mask, whose alpha the
    /// overlay animates. Built by the template "UI/UIOverlayView".
    /// </summary>
    public sealed class UIOverlayView : Behaviour
    {
        public Button? BackButton;
        public Button? ParentCentreButton;
        public Button? CompleteActivityButton;
        public Image? FadeMask;
        public AudioSourceAsset? audioSourceAsset;
        public string homeButtonAudioKey = "home_button";

        public string HomeButtonAudioKey => homeButtonAudioKey;

        /// <summary>Shows or hides a button's object (the button's holder, with its shadow).</summary>
        public static void SetButtonVisible(Button? button, bool visible)
        {
            if (button is null) return;
            var holder = button.Transform.Parent?.GameObject ?? button.GameObject;
            holder.SetActive(visible);
        }

        public static bool IsButtonVisible(Button? button) =>
            button is not null && (button.Transform.Parent?.GameObject ?? button.GameObject).ActiveSelf;
    }
}
