using System.Text.Json.Serialization;

namespace Wumblet.App.Content;

/// <summary>Entry of a bundle manifest: an asset path and the kind of asset stored there.</summary>
public sealed class ContentBundleEntry
{
    [JsonPropertyName("path")] public string Path { get; set; } = "";
    [JsonPropertyName("type")] public string Type { get; set; } = "";
}
