namespace Velk.CreativePlay;

/// <summary>A way of painting; <see cref="None"/> is the move tool.</summary>
public enum PaintTool
{
    None = 0,
    Brush = 1,
    Crayon = 2,
    Finger = 3,
}
