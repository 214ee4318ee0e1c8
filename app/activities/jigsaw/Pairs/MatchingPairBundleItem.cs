namespace Velk.MatchingPairs
{
    /// <summary>The tiles that share one content label.</summary>
    public sealed class MatchingPairBundleItem
    {
        public List<MatchingPairsMenuItem> Items = new();
        public string AddressablesKey = "";
    }
}
