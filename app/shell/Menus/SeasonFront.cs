/*
 * Sorts menu rows by a numeric key, lowest first, and leaves ties to SeasonReorder.FlagThenIndex;
 * null rows come first.
 */
namespace Velk_Core
{
    /// <summary>Special rows first, then the current season's, then the rest by category; then flagged rows, then by index.</summary>
    public sealed class SeasonFront : IComparer<VornMenuItem>
    {
        private readonly SeasonalCatagory currentSeason;

        public SeasonFront(SeasonalCatagory currentSeason) { this.currentSeason = currentSeason; }

        public int Compare(VornMenuItem? x, VornMenuItem? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            if (x is null) return -1;
            if (y is null) return 1;
            // A special row in the pair denies the current season its key of -1; otherwise the two
            // would tie and a free seasonal row could pass a special one. With Autumn current, the
            // order is Special, Autumn, Default, Spring, Winter.
            bool anySpecial = x.seasonalCatagory == SeasonalCatagory.Special || y.seasonalCatagory == SeasonalCatagory.Special;
            int kx = Key(x, anySpecial), ky = Key(y, anySpecial);
            if (kx != ky) return kx.CompareTo(ky);
            return SeasonReorder.FlagThenIndex(x, y);
        }

        private int Key(VornMenuItem row, bool anySpecial)
        {
            if (row.seasonalCatagory == SeasonalCatagory.Special) return -1;
            if (!anySpecial && row.seasonalCatagory == currentSeason) return -1;
            return (int)row.seasonalCatagory;
        }
    }
}
