using System.Numerics;
using Wumblet.Engine;

/// <summary>Grid layout helpers of the number activities (objects laid out to fill the camera's view).</summary>
public static class ActivityMathUtils
{
    /// <summary>
    /// The grid step for a view of 2 x <paramref name="orthographicSize"/> world units high and
    /// <paramref name="screenWidth"/>/<paramref name="screenHeight"/> as wide: x = width / (columns + 1), y = height / (rows + 1).
    /// </summary>
    public static Vector2 GetSpacing(int columns, int rows, float orthographicSize, float screenWidth, float screenHeight)
    {
        float viewHeight = 2f * orthographicSize;
        float viewWidth = viewHeight * screenWidth / screenHeight;
        return new Vector2(viewWidth / (columns + 1), viewHeight / (rows + 1));
    }

    /// <summary>The grid step for the main camera's view of the screen (a camera of orthographic size 5 when there is none).</summary>
    public static Vector2 GetSpacing(int columns, int rows) =>
        GetSpacing(columns, rows, Camera.Main?.OrthographicSize ?? DefaultOrthographicSize, Screen.Width, Screen.Height);

    /// <summary>
    /// The factor by which <paramref name="asset"/> must shrink to fit a cell of the grid of <paramref name="columns"/> x
    /// <paramref name="rows"/> over the main camera's view, measured by the world bounds of its collider. An inactive object
    /// is switched on for the measurement and off again afterwards; an object without a collider keeps its size (1).
    /// </summary>
    public static float GetScaledAdjustMultiplier(GameObject asset, int columns, int rows)
    {
        bool wasInactive = !asset.ActiveSelf;
        if (wasInactive) asset.SetActive(true);
        try
        {
            Vector3? size = asset.GetComponent<Collider>() is { } c && c.Exists() ? c.Bounds.Size
                : asset.GetComponent<Collider2D>() is { } c2 && c2.Exists() ? c2.Bounds.Size
                : null;
            if (size is not { } s)
            {
                Log.Error($"ActivityMathUtils::GetScaledAdjustMultiplier - {asset.Name} has no collider to measure");
                return 1f;
            }
            return GetScaledAdjustMultiplier(new Vector2(s.X, s.Y), GetSpacing(columns, rows));
        }
        finally
        {
            if (wasInactive) asset.SetActive(false);
        }
    }

    private const float DefaultOrthographicSize = 5f;

    /// <summary>
    /// The factor by which an object of <paramref name="size"/> (world units) must shrink to fit a cell of
    /// <paramref name="spacing"/> with a fifth to spare; 1 when it fits (objects are never enlarged).
    /// </summary>
    public static float GetScaledAdjustMultiplier(Vector2 size, Vector2 spacing)
    {
        float fx = spacing.X / (size.X * 1.2f);
        float fy = spacing.Y / (size.Y * 1.2f);
        return fx < 1f || fy < 1f ? MathF.Min(fx, fy) * 1.1f : 1f;
    }

    /// <summary>Multiplies the local scale of each object by the factor.</summary>
    public static void AdjustScale(GameObject[] listOfAssets, float scaleAdjustingMultiplier)
    {
        foreach (var asset in listOfAssets)
            if (asset.Exists()) asset.Transform.LocalScale *= scaleAdjustingMultiplier;
    }

    /// <summary>Index of the object nearest to <paramref name="position"/> (first on a tie); -1 for an empty list.</summary>
    public static int GetClosestObjectIndex(IReadOnlyList<GameObject> list, Vector3 position)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            float d = Vector3.DistanceSquared(list[i].Transform.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
