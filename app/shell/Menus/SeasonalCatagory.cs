namespace Velk_Core
{
    /// <summary>The season a menu entry belongs to; special entries always lead.</summary>
    public enum SeasonalCatagory
    {
        Default = 0,
        Special = 1,
        Spring = 2,
        Autumn = 3,
        Winter = 4,
    }
}
