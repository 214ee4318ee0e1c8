using Wumblet.Engine;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>
    /// The parent centre's part that the cross-sell controller uses: its cross-sell toggle. The parent centre's view
    /// (the app shell) completes this partial type and shows the state in <see cref="ApplyCrossSellToggleState"/>.
    /// </summary>
    public partial class ParentCenterView : Behaviour
    {
        /// <summary>Raised with the state a pressed cross-sell toggle asks for.</summary>
        public event Action<bool>? CrossSellTogglePressed;

        public bool CrossSellToggleOn { get; private set; } = true;
        public bool CrossSellToggleInteractable { get; private set; }

        /// <summary>Shows the toggle on or off, available or not.</summary>
        public void SetCrossSellToggleState(bool on, bool interactable)
        {
            CrossSellToggleOn = on;
            CrossSellToggleInteractable = interactable;
            ApplyCrossSellToggleState(on, interactable);
        }

        /// <summary>Called by the toggle's control when it is pressed.</summary>
        public void OnCrossSellTogglePressed(bool state) => CrossSellTogglePressed?.Invoke(state);

        partial void ApplyCrossSellToggleState(bool on, bool interactable);
    }
}
