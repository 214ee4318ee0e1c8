/*
 * Answers the navigation context with constant null and false values; StaticDotsVisible alone is
 * chosen, fixed at construction and left false by the parameterless constructor.
 */
namespace Velk.Core.UI.Navigation
{
    /// <summary>A context without back action, buttons or video.</summary>
    public partial class EmptyContext : IUINavigationContext
    {
        public EmptyContext() { }

        public EmptyContext(bool staticDotsVisible) { StaticDotsVisible = staticDotsVisible; }

        public Action? BackButtonAction => null;
        public bool ActivityNavigationButton => false;
        public bool ActivityNavigationAutoShow => false;
        public string? ParentCentreVideo => null;
        public bool StaticDotsVisible { get; }
    }
}
