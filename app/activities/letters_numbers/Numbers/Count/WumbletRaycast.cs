namespace Velk.RUR123.CountNumber
{
    /// <summary>Makes the title character of the count scene a touchable activity object.</summary>
    public sealed class WumbletRaycast : ActivityRaycastTarget
    {
    }
}
