using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;

namespace Wumblet.App.Shell
{
    /// <summary>A panel among the overlay view's children that a context can open as soon as it is shown.</summary>
    public interface IActivityNavigationPanel
    {
        void Open();
    }
}
