using Tallowick.Core;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Load of one asset of a bundle over later frames.</summary>
public sealed class ContentBundleAssetRequest : AsyncOperation
{
    public EngineObject? Asset { get; internal set; }
}
