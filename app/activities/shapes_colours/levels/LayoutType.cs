/*
 * Two layout directions; an unset field of this type means Vertical.
 */
namespace Velk.ShapesColors
{
    public enum LayoutType
    {
        Vertical = 0,
        Horizontal = 1,
    }
}
