using Tallowick.Core;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using AssetBundles;
using Wumblet.App.Content.Net;
using Wumblet.Engine;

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
