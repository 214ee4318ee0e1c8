using System.Text.Json.Nodes;
using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>
/// Base of authored data assets (JSON, see docs/CONTENT_FORMATS.md). Subclasses declare typed public fields; an asset
/// without a type reads as a plain <see cref="DataAsset"/> whose <see cref="Fields"/> keep the values.
/// </summary>
public class DataAsset : EngineObject
{
    /// <summary>The path the asset was loaded from.</summary>
    public string AssetPath { get; internal set; } = "";
    /// <summary>The authored values as read (also for typed assets).</summary>
    public JsonObject Fields { get; internal set; } = new();
}
