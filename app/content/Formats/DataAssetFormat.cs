/*
 * Turns the JSON text of a data asset into an object of the class its "$type" names, or a plain
 * DataAsset when it names none. ReadCore creates the object, keeps a copy of the authored fields,
 * converts them into typed members and then checks the content limits. Read wraps it so that a
 * failure ends as a logged null. References inside the fields go to the caller's resolver.
 */
using System.Text.Json.Nodes;
using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Reader of data-asset files (".asset", JSON).</summary>
public static class DataAssetFormat
{
    /// <summary>The data asset in <paramref name="json"/>, or null with an error naming the file (never an exception).</summary>
    public static DataAsset? Read(string path, string json, IAssetResolver resolver)
    {
        try { return ReadCore(path, json, resolver); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"DataAssetFormat::Read - '{Log.Escape(path)}' is not a data asset: {Log.Escape(e.Message)}");
            return null;
        }
    }

    private static DataAsset? ReadCore(string path, string json, IAssetResolver resolver)
    {
        if (JsonValues.ParseObject(json, $"DataAssetFormat::Read - '{path}' is not a data asset") is not { } root) return null;
        var typeName = root["$type"]?.GetValue<string>();
        Type type = typeof(DataAsset);
        if (!string.IsNullOrEmpty(typeName))
        {
            var t = JsonValues.FindType(typeName, typeof(DataAsset));
            // CreateInstance below needs a public constructor without parameters, so a type
            // lacking one is refused like an unknown name.
            if (t is null || t.GetConstructor(Type.EmptyTypes) is null)
            {
                Log.Error($"DataAssetFormat::Read - '{path}' names '{typeName}', which is not a data-asset type");
                return null;
            }
            type = t;
        }
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.Name = root["name"]?.GetValue<string>() ?? ContentAssetLoaders.NameOf(path);
        asset.AssetPath = path;
        var fields = root["fields"] as JsonObject ?? new JsonObject();
        asset.Fields = (JsonObject)fields.DeepClone();
        // Only a subclass has members of its own to fill. This comes before the limits check,
        // which reads the members and not the JSON.
        if (type != typeof(DataAsset))
            JsonValues.SetMembers(asset, fields, $"DataAssetFormat::Read '{path}'", (n, t) => JsonValues.Convert(n, t, resolver.Resolve));
        // Content past what real content needs is refused whole, before anything is built from it.
        if (ContentLimits.Problem(asset) is { } problem)
        {
            Log.Error($"DataAssetFormat::Read - '{Log.Escape(path)}' is refused: {Log.Escape(problem)}");
            return null;
        }
        return asset;
    }
}
