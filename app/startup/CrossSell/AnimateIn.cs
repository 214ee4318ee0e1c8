namespace TWBookshelf
{
    /// <summary>The cross-sell shelf's pop-in: the shared one of the UI widgets (run counter, optional scale affector).</summary>
    public sealed class AnimateIn : Velk.Core.UI.AnimateIn
    {
    }
}
