using Tallowick.Core;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using AssetBundles;
using Wumblet.App.Content.Net;
using Wumblet.Engine;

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
