namespace Velk.CreativePlay;

/// <summary>Creative play's pop-in: the shared one of the UI widgets (a small overshoot every time it is enabled).</summary>
public sealed class AnimateIn : Velk.Core.UI.AnimateIn
{
}
