/*
 * Two hole orders; an unset field of this type means Sequential.
 */
namespace Velk.ShapesColors
{
    public enum HolesOrder
    {
        Sequential = 0,
        Random = 1,
    }
}
