/*
 * Names addressable content by a label, whose text is the runtime key that ContentCatalog compares
 * with its entries.
 */
namespace Wumblet.App.Content.Addressables
{
    public sealed class AssetLabelReference : IKeyEvaluator
    {
        public string labelString = "";
        public AssetLabelReference() { }
        public AssetLabelReference(string label) { labelString = label; }
        public object RuntimeKey => labelString;
        public override string ToString() => labelString;
    }
}
