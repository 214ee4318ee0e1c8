using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay;

/// <summary>Sets the UI canvas's reference height by the screen: 768 or 1024 for those heights, else by the diagonal in inches.</summary>
public sealed class ScreenSetting : Behaviour
{
    public CanvasScaler? canvasScaler;

    protected override void Start()
    {
        canvasScaler ??= GameObject.GetComponent<CanvasScaler>();
        if (canvasScaler is null) return;
        canvasScaler.ReferenceResolution = new Vector2(canvasScaler.ReferenceResolution.X, ReferenceHeight(Screen.Width, Screen.Height, Screen.Dpi));
    }

    /// <summary>
    /// 768 when the screen reports no density (below 2 dpi) or its height is a multiple of 768; 1024 for a multiple of
    /// 1024; otherwise 768 for a diagonal above 7.0 inches (rounded to one decimal, half to even) and 500 below.
    /// </summary>
    public static float ReferenceHeight(int width, int height, float dpi)
    {
        if (dpi < 2f || height % 768 == 0) return 768f;
        if (height % 1024 == 0) return 1024f;
        float inches = MathF.Round(MathF.Sqrt((float)height * height + (float)width * width) / dpi, 1, MidpointRounding.ToEven);
        return inches > 7.0f ? 768f : 500f;
    }
}
