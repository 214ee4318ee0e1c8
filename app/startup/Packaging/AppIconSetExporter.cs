using System.Globalization;
using System.Text.Json.Nodes;
using Wumblet.Engine;
using Tallowick.AppIcons;

namespace Wumblet.App.Startup.Packaging
{
    /// <summary>
    /// Writes an icon set as an asset-catalogue folder ("{name}.appiconset" with its PNG files and "Contents.json"),
    /// the form the iOS project takes; the build tools copy it into the project.
    /// </summary>
    public static class AppIconSetExporter
    {
        /// <summary>Writes the set under <paramref name="folder"/>; the path of the set's folder, or null when it has no source picture.</summary>
        public static string? Write(AppIconSet set, string folder)
        {
            var icons = set.Icons;
            if (icons.All(i => i is null))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "AppIconSetExporter::Write - the icon set '{0}' has no source picture", set.name));
                return null;
            }
            var dir = Path.Combine(folder, set.name + ".appiconset");
            Directory.CreateDirectory(dir);
            var images = new JsonArray();
            foreach (var icon in icons)
            {
                if (icon?.texture is null) continue;
                AtomicFile.WriteAllBytes(Path.Combine(dir, icon.fileName), icon.texture.EncodeToPNG());
                images.Add((JsonNode)new JsonObject
                {
                    ["filename"] = icon.fileName,
                    ["idiom"] = icon.IdiomText,
                    ["scale"] = icon.ScaleText,
                    ["size"] = icon.SizeText,
                });
            }
            var contents = new JsonObject
            {
                ["images"] = images,
                ["info"] = new JsonObject { ["author"] = "xcode", ["version"] = 1 },
            };
            AtomicFile.WriteAllText(Path.Combine(dir, "Contents.json"), contents.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
            return dir;
        }
    }
}
