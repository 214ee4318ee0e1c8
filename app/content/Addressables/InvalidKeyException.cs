using Tallowick.Core;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using AssetBundles;
using Wumblet.App.Content.Net;
using Wumblet.Engine;

namespace Wumblet.App.Content.Addressables
{
    public sealed class InvalidKeyException : Exception
    {
        public InvalidKeyException(string key) : base("No location found for key '" + key + "'") { }
    }
}
