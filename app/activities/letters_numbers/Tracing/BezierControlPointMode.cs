namespace Bezier
{
    /// <summary>How the two handles at a joint of a spline are kept when one is moved while authoring.</summary>
    public enum BezierControlPointMode
    {
        Free = 0,
        Aligned = 1,
        Mirrored = 2,
    }
}
