/*
 * Plain mutable row data whose one operation is duplicating itself.
 */
namespace Velk_Core
{
    /// <summary>One authored row of a seasonal menu.</summary>
    public sealed class VornMenuItem
    {
        public int index;
        public bool isFree;
        public SeasonalCatagory seasonalCatagory;
        public VornMenuContent? contentAddressables;

        /// <summary>
        /// The copy is shallow: both rows share one contentAddressables object, so changing its
        /// activityName shows in both.
        /// </summary>
        public VornMenuItem Copy() => new()
        {
            index = index,
            isFree = isFree,
            seasonalCatagory = seasonalCatagory,
            contentAddressables = contentAddressables,
        };
    }
}
