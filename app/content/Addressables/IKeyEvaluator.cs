using Tallowick.Core;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using AssetBundles;
using Wumblet.App.Content.Net;
using Wumblet.Engine;

namespace Wumblet.App.Content.Addressables
{
    /// <summary>A reference that names addressable content by its runtime key (an address or a label).</summary>
    public interface IKeyEvaluator
    {
        object RuntimeKey { get; }
    }
}
