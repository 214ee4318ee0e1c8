namespace Wumblet.App.Core
{
    /// <summary>A menu that can turn to one of its items by name (deep links use it).</summary>
    public interface IMenuItemFocus
    {
        void FocusItem(string name);
    }
}
