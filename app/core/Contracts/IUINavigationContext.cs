/*
 * Carries a scene's choices to the overlay through IUIOverlay.Show, which makes them its
 * CurrentContext; a null BackButtonAction means no back action.
 */
namespace Velk.Core.UI.Navigation
{
    /// <summary>What a scene tells the navigation overlay.</summary>
    public partial interface IUINavigationContext
    {
        Action? BackButtonAction { get; }
        bool ActivityNavigationButton { get; }
        bool ActivityNavigationAutoShow { get; }
        string? ParentCentreVideo { get; }
        bool StaticDotsVisible { get; }
    }
}
