/*
 * Names addressable content by a key fixed at construction, handed out unchanged as the runtime
 * key.
 */
namespace Wumblet.App.Content.Addressables
{
    public sealed class AssetReference : IKeyEvaluator
    {
        public AssetReference(string key) { AssetGUID = key; }
        public string AssetGUID { get; }
        public object RuntimeKey => AssetGUID;
        public override string ToString() => AssetGUID;
    }
}
