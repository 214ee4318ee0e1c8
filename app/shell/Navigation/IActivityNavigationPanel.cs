namespace Velk.Core.UI.Navigation
{
    /// <summary>A panel among the overlay view's children that a context can open as soon as it is shown.</summary>
    public interface IActivityNavigationPanel
    {
        void Open();
    }
}
