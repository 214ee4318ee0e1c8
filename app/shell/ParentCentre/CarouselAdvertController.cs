/*
 * Makes one placed banner pressable: Awake hooks the button to OpenUrl, while
 * CarouselController.Place fills in the address, view and carousel.
 */
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>One banner of the carousel: a press opens its address (behind the gate), except while the carousel moves.</summary>
    public sealed class CarouselAdvertController : Behaviour
    {
        public new string Name = "";
        public string Url = "";
        public string LocalyticsKey = "";
        public Button? button;
        public ParentCenterView? view;
        public CarouselController? carousel;

        protected override void Awake()
        {
            button = GetComponent<Button>();
            // OpenUrl reads Url, view and carousel at press time, so Place can set them after
            // adding this component.
            button?.OnClick.AddListener(OpenUrl);
        }

        public void OpenUrl()
        {
            if (carousel is not null && carousel.transitionActive) return;
            // The view is needed only for the sound; the gate call is static, so the address is
            // passed on even when view is null.
            view?.PlaySettingsAudio();
            ParentCenterView.OpenGated(Url);
        }

        public void ActivateButton() { if (button is not null) button.Interactable = true; }

        public void DeactivateButton() { if (button is not null) button.Interactable = false; }
    }
}
