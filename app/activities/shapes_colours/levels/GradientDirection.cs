/*
 * Names the two orders in which a gradient can run.
 */
namespace Velk.ShapesColors
{
    public enum GradientDirection
    {
        LightToDark = 0,
        DarkToLight = 1,
    }
}
