namespace Velk.Jigsaw
{
    /// <summary>The season a collection picture belongs to.</summary>
    public enum JigsawSeasonalCategory
    {
        None = 0,
        Christmas = 1,
        Halloween = 2,
    }
}
