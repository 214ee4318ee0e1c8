using Velk.Core.UI.Navigation;

/// <summary>The context of the reader's quick-navigation popup: no back action, the activity navigation shown at once.</summary>
public sealed class QuickNavigationContext : IUINavigationContext
{
    public Action? BackButtonAction => null;
    public bool ActivityNavigationButton => false;
    public bool ActivityNavigationAutoShow => true;
    public string? ParentCentreVideo => null;
    public bool StaticDotsVisible => false;
}
