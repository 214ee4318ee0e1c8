using System.Text.Json.Serialization;
using Wumblet.App.Content.Addressables;

namespace Wumblet.App.Content
{
    /// <summary>JSON readers and writers of the content catalogue and the bundle manifest, generated at build time.</summary>
    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(ContentCatalog))]
    [JsonSerializable(typeof(ContentBundleManifest))]
    internal sealed partial class ContentJson : JsonSerializerContext
    {
    }
}
