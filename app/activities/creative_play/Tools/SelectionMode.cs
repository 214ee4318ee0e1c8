namespace Velk.CreativePlay;

/// <summary>Which shapes a touch on a cut-out picks up with it.</summary>
public enum SelectionMode
{
    /// <summary>Only the touched shape.</summary>
    ImmediateOnly = 0,
    /// <summary>The touched shape and the shapes lying wholly on it (a single tap).</summary>
    AllResting = 1,
    /// <summary>The touched shape and the shapes in front of it that touch it, transitively.</summary>
    ConnectedAbove = 2,
    /// <summary>The whole group of shapes that touch it, in front or behind, transitively (a double tap).</summary>
    ConnectedAll = 3,
}
