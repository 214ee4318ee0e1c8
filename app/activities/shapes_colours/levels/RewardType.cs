/*
 * Two reward kinds; an unset field holds Balloons, the zero value.
 */
namespace Velk.ShapesColors
{
    public enum RewardType
    {
        Balloons = 0,
        TrapDoor = 1,
    }
}
