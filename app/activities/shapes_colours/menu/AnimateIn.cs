namespace Velk.ShapesColors
{
    /// <summary>The shapes activity's copy of the pop-in: the same fields and behaviour as the shared one.</summary>
    public sealed class AnimateIn : Velk.Core.UI.AnimateIn
    {
    }
}
