using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>The underline of a tab: shown while its tab is selected (its button not pressable).</summary>
    public sealed class ShowUnderlineTab : Behaviour
    {
        public Image? image;
        public Button? button;

        protected override void Awake()
        {
            image ??= GetComponent<Image>();
            for (var t = Transform.Parent; t is not null && button is null; t = t.Parent) button = t.GameObject.GetComponent<Button>();
        }

        protected override void Update()
        {
            if (image is not null && button is not null) image.Enabled = !button.Interactable;
        }
    }
}
