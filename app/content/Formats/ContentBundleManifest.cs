/*
 * Describes a bundle's contents: ContentBundleWriter fills in the name, scenes and dependencies as
 * it is called, rebuilds the asset list on each build, and writes the result as the zip's first
 * entry.
 */
using System.Text.Json.Serialization;

namespace Wumblet.App.Content;

/// <summary>The "manifest.json" of a content bundle.</summary>
public sealed class ContentBundleManifest
{
    public const string FileName = "manifest.json";
    public const string FormatName = "tpa/1";

    [JsonPropertyName("format")] public string Format { get; set; } = FormatName;
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("assets")] public List<ContentBundleEntry> Assets { get; set; } = new();
    [JsonPropertyName("scenes")] public List<string> Scenes { get; set; } = new();
    [JsonPropertyName("dependencies")] public List<string> Dependencies { get; set; } = new();
}
