using Wumblet.Engine;

namespace Velk.Jigsaw
{
    /// <summary>
    /// One picture of a downloadable collection, as the picture list names it: its number in the list, its identifier
    /// ("Velk_" + n + "_thumbnail"), the bundle that holds it, its thumbnail and its season.
    /// </summary>
    public readonly record struct JigsawData(int Index, string JigsawId, string BundleId, Sprite? JigsawThumbnail, bool IsSeasonal,
        JigsawSeasonalCategory SeasonalCategory);
}
