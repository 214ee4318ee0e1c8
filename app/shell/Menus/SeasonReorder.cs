/*
 * Ranks menu rows by whether they are special, then by FlagThenIndex, which SeasonFront also uses
 * to break ties; null rows come first.
 */
namespace Velk_Core
{
    /// <summary>Special rows first; then flagged rows; then by index. Other categories play no part.</summary>
    public sealed class SeasonReorder : IComparer<VornMenuItem>
    {
        public int Compare(VornMenuItem? x, VornMenuItem? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            if (x is null) return -1;
            if (y is null) return 1;
            bool sx = x.seasonalCatagory == SeasonalCatagory.Special, sy = y.seasonalCatagory == SeasonalCatagory.Special;
            if (sx != sy) return sx ? -1 : 1;
            return FlagThenIndex(x, y);
        }

        internal static int FlagThenIndex(VornMenuItem x, VornMenuItem y)
        {
            // Free rows lead whatever their index: a free row 9 comes before a row 2 that is not
            // free.
            if (x.isFree != y.isFree) return x.isFree ? -1 : 1;
            return x.index.CompareTo(y.index);
        }
    }
}
