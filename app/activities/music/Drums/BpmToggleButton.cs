using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.Music.Drums
{
    /// <summary>A tempo toggle: switching it on picks its tempo; switching the active one off stops the metronome.</summary>
    public sealed class BpmToggleButton : Behaviour
    {
        public DrumsController? controller;
        public BpmSettings setting;
        public Sprite? untoggledSprite;
        public ToggleGroup? toggle;
        private Toggle? own;

        protected override void Awake()
        {
            own = GetComponent<Toggle>();
            toggle = own?.Group ?? GetComponentInParent<ToggleGroup>();
        }

        public void TriggerButton()
        {
            controller ??= DrumsController.In(this.App());
            if (controller is null) return;
            own ??= GetComponent<Toggle>();
            toggle ??= own?.Group;
            bool anyOn = toggle?.AnyTogglesOn() ?? own?.IsOn ?? false;
            // The toggle that went off while another came on leaves the choice to the one that came on.
            if (anyOn && own is not null && !own.IsOn) return;
            var next = anyOn ? setting : BpmSettings.Off;
            controller.ChangeBpmSettings(next);
            if (next == BpmSettings.Off && own is not null)
            {
                own.Enabled = false;
                own.Enabled = true;
            }
        }
    }
}
