using System.Numerics;

namespace Velk.CreativePlay;

/// <summary>An axis-aligned rectangle of the canvas plane: lower-left and upper-right corners and a kept midpoint.</summary>
public sealed class MyBounds
{
    public Vector2 min;
    public Vector2 max;
    /// <summary>The midpoint; kept only by the operations that set it.</summary>
    public Vector2 center;

    public MyBounds(Vector2 minPoint, Vector2 maxPoint) => SetMinMaxAndCenter(minPoint, maxPoint);

    public MyBounds(MyBounds copyBounds)
    {
        min = copyBounds.min;
        max = copyBounds.max;
        center = copyBounds.center;
    }

    /// <summary>Sets the corners; <see cref="center"/> keeps its value.</summary>
    public void SetMinMax(Vector2 minPoint, Vector2 maxPoint)
    {
        min = minPoint;
        max = maxPoint;
    }

    public void SetMinMaxAndCenter(Vector2 minPoint, Vector2 maxPoint)
    {
        min = minPoint;
        max = maxPoint;
        center = (minPoint + maxPoint) / 2f;
    }
}
