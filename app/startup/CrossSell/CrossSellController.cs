using Wumblet.App.Startup;
using Wumblet.Engine;

namespace Velk.Core.CrossSell
{
    /// <summary>
    /// The main menu's cross-sell switch: keeps the parent's choice (stored, absent counts as shown), shows or hides
    /// the cross-sell button by it and sets the parent centre's toggle.
    /// </summary>
    public sealed class CrossSellController : Behaviour
    {
        public const string ChoiceKey = PlayerPrefKeys.ParentCenterCrossSellToggleEnabled;

        public GameObject? crossSellButton;
        public ICrossSellToggleView? parentCenterView;

        private ICrossSellToggleView? subscribed;

        /// <summary>The parent's choice: the stored 1 or 0, absent counting as 1.</summary>
        public static bool IsCrossSellOn => StoredSettings.GetInt(ChoiceKey, 1) == 1;

        protected override void Start()
        {
            if (Shown(parentCenterView))
            {
                subscribed = parentCenterView;
                subscribed.CrossSellTogglePressed += ParentCenterTogglePressed;
            }
            UpdateDisplay();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (subscribed is not null) subscribed.CrossSellTogglePressed -= ParentCenterTogglePressed;
            subscribed = null;
        }

        /// <summary>Applies the stored choice to the button and the toggle.</summary>
        public void UpdateDisplay()
        {
            bool on = IsCrossSellOn;
            if (crossSellButton.Exists()) crossSellButton.SetActive(on);
            if (Shown(parentCenterView)) parentCenterView.SetCrossSellToggleState(on, true);
        }

        private static bool Shown([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] ICrossSellToggleView? view) =>
            view is not null && (view is not EngineObject o || o.Exists());

        /// <summary>Hides the button (while the news centre is open); the stored choice is untouched.</summary>
        public void DisableCrossSellButton()
        {
            if (crossSellButton.Exists()) crossSellButton.SetActive(false);
        }

        public void ParentCenterTogglePressed(bool state)
        {
            StoredSettings.SetInt(ChoiceKey, state ? 1 : 0);
            StoredSettings.Save();
            UpdateDisplay();
        }
    }
}
