using System.Globalization;
using System.Text.Json.Nodes;
using Wumblet.App.Activities.ShapesColours;

namespace ContentPipeline;

/// <summary>
/// The levels of the tangram section: tangram pictures and wheels levels by turns, the wheels growing from one
/// wheel of outlines to two and the later ones bringing their shapes on the train.
/// </summary>
public static class TangramLevels
{
    public const string Section = "Tangrams";

    /// <summary>One level: a tangram picture (its name), else a wheels level with its outlines per wheel and whether the train runs.</summary>
    public sealed record Level(string? Picture, int[] ShapesOnWheels, int HoleTypes, int Colors, bool Train);

    public static List<Level> Ramp(int count)
    {
        var levels = new List<Level>();
        var pictures = TangramTemplates.Pictures;
        for (int i = 0; i < count; i++)
        {
            if (i % 2 == 0)
            {
                levels.Add(new Level(pictures[(i / 2) % pictures.Length].name, Array.Empty<int>(), 0, 0, false));
                continue;
            }
            int w = i / 2;
            var wheels = w < 2 ? new[] { 3 } : new[] { 3, 4 };
            levels.Add(new Level(null, wheels, w < 2 ? 2 : 3, w < 2 ? 2 : 3, w % 2 == 1));
        }
        return levels;
    }

    private static JsonObject Camera(float x, float y, float z, float pitch, float size) => new()
    {
        ["position"] = new JsonArray(x, y, z),
        ["eulerAngles"] = new JsonArray(pitch, 0f, 0f),
        ["orthographicSize"] = size,
    };

    private static JsonArray Chimes(string refRoot) =>
        new(Enumerable.Range(0, 3).Select(k => (JsonNode)new JsonObject { ["$ref"] = $"{refRoot}audio/put_in_hole_{k}.wav" }).ToArray());

    public static byte[] LevelAsset(Level l, string section, int index, string refRoot, int colorCount)
    {
        string name = section + "_" + index.ToString("00", CultureInfo.InvariantCulture);
        if (l.Picture is { } picture)
            return ShapesLevels.Asset("Velk.ShapesColors.TangramLevelParameters", name, new JsonObject
            {
                ["tangramPrefab"] = TangramTemplates.Template(picture),
                ["cameraSettings"] = Camera(0f, 9.5f, -11.5f, 38f, 6.4f),
                // At the end the camera rises to look down on the finished picture.
                ["transitionCameraSettings"] = Camera(0f, 13f, -7.2f, 58f, 5.6f),
                ["shapePutInHoleAudioClips"] = Chimes(refRoot),
            });
        return ShapesLevels.Asset("Velk.ShapesColors.WheelsLevelParameters", name, new JsonObject
        {
            ["wheelsPrefab"] = WheelsTemplates.Assembly,
            ["includeTrain"] = l.Train,
            ["trainControllerPrefab"] = WheelsTemplates.Train,
            ["shapesPrefabsPool"] = new JsonArray(WheelsTemplates.ShapeTypes.Select(t => (JsonNode)WheelsTemplates.ShapeTemplate(t)).ToArray()),
            ["noOfShapesOnWheels"] = new JsonArray(l.ShapesOnWheels.Select(n => (JsonNode)n).ToArray()),
            ["noOfHoleTypes"] = l.HoleTypes,
            ["noOfDifferentColors"] = l.Colors,
            ["shapesColorTextures"] = new JsonArray(Enumerable.Range(0, colorCount).Select(k => (JsonNode)new JsonObject { ["$ref"] = $"{refRoot}colors/shape_{k}.png" }).ToArray()),
            ["scaleMultiplier"] = 1f,
            ["cameraSettings"] = Camera(0f, 9f, -14.5f, 28f, 7.6f),
            ["shapePutInHoleAudioClips"] = Chimes(refRoot),
        });
    }
}
