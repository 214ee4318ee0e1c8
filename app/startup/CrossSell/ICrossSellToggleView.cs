namespace Wumblet.App.Startup
{
    /// <summary>
    /// The cross-sell toggle as the cross-sell controller sees it (the parent centre's view shows it): raised with
    /// the state a pressed toggle asks for, and shown on or off, available or not.
    /// </summary>
    public interface ICrossSellToggleView
    {
        /// <summary>Raised with the state a pressed cross-sell toggle asks for.</summary>
        event Action<bool>? CrossSellTogglePressed;

        bool CrossSellToggleOn { get; }
        bool CrossSellToggleInteractable { get; }

        /// <summary>Shows the toggle on or off, available or not.</summary>
        void SetCrossSellToggleState(bool on, bool interactable);
    }
}
