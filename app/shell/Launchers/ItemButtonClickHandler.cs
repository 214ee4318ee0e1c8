using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>The base of every activity launcher: the menu button's click calls <see cref="InvokeItemAction"/>.</summary>
    public abstract class ItemButtonClickHandler : Behaviour
    {
        public abstract void InvokeItemAction();
    }
}
