namespace Velk.Core.UI.Navigation
{
    /// <summary>The navigation overlay that fades between scenes.</summary>
    public partial interface IUIOverlay
    {
        /// <summary>Makes <paramref name="context"/> current and fades the overlay from covering the screen to clear.</summary>
        void Show(IUINavigationContext context, UIOverlayTransitionType transitionType, float transitionTime);

        /// <summary>Fades the overlay in to cover the screen, then calls <paramref name="callback"/>.</summary>
        void Hide(Action? callback, UIOverlayTransitionType transitionType, float transitionTime);
    }
}
