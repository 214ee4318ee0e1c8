/*
 * Two scale orders; an unset field holds Ascending, the zero value.
 */
namespace Velk.ShapesColors
{
    public enum ScaleDirection
    {
        Ascending = 0,
        Descending = 1,
    }
}
