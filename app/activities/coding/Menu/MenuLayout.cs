namespace Velk.Coding.Menu
{
    /// <summary>The places of a page's visible entries, one per entry in child order.</summary>
    public sealed class MenuLayout
    {
        public List<PositionAndScale> menuElement = new();
    }
}
