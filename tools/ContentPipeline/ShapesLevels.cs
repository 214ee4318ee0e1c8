/*
 * Produces the generated files of the shapes-and-colours bundle as pairs of relative path and
 * bytes. Generate first yields the shared colour textures, chimes and tables, then walks Sections
 * and hands each folder to the class that builds its levels: BucketLevels, TangramLevels,
 * KindLevels, or Ramp with LevelAsset here. Levels point at the shared files through "$ref" paths,
 * so file names, index ranges and references have to change together. Asset gives the JSON
 * envelope, which TangramLevels uses too.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velk.Core.UI;
using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace ContentPipeline;

/// <summary>
/// Generates the shapes-and-colours content of a bundle ("generateSets" entry of kind "shapes-levels"): the game
/// setting, the section table, every shape-sorter level of the sections that play them (by a difficulty ramp), the
/// colour textures of shapes and hole bands (the balloons' hues, so a shape's balloon matches it) and the
/// put-in-hole chimes. Files are relative to the bundle's prefix.
/// </summary>
public static class ShapesLevels
{
    /// <summary>One shape-sorter level of the ramp.</summary>
    public sealed record Level(int Holes, int HoleTypes, int ShapeDistractors, bool MatchColor, int Colors, int ColorDistractors,
        LayoutType Layout, RewardType Reward, int Replays);

    /// <summary>The sections in activity-id order: name, folder (empty: none of its levels are built here) and arrow beats.</summary>
    public static readonly (string name, string path, int[] beats)[] Sections =
    {
        ("Basic shapes", "BasicShapes", new[] { 0, 3 }),
        ("Shade", "Shade", new[] { 0, 3 }),
        ("Scale", KindLevels.ScaleSection, new[] { 0, 3 }),
        ("Advanced shapes", "AdvancedShapes", new[] { 0, 2 }),
        ("Patterns", KindLevels.PatternsSection, new[] { 0, 3 }),
        ("Tangrams", "Tangrams", new[] { 0, 4 }),
    };

    /// <summary>
    /// The ramp of a section: holes grow from two to five, types follow the holes, distractors and trap doors come in
    /// on later levels; the advanced section matches colours too.
    /// </summary>
    public static List<Level> Ramp(string section, int count)
    {
        // Level i depends on nothing but the section and i, so raising the count appends levels
        // and leaves the earlier ones as they were. A count of zero gives an empty list.
        var levels = new List<Level>();
        bool advanced = section == "AdvancedShapes";
        for (int i = 0; i < count; i++)
        {
            // Two levels share each hole count: 2, 2, 3, 3, 4, 4 and then 5 in a basic section, 3,
            // 3, 4, 4 and then 5 in the advanced one.
            int holes = Math.Min(5, (advanced ? 3 : 2) + i / 2);
            // Every third level has one type fewer than it has holes. Basic level 5 has 4 holes
            // and 3 types.
            int types = i % 3 == 2 ? Math.Max(2, holes - 1) : holes;
            int shapeDistractors = i >= 2 ? 1 + (advanced ? 1 : 0) : 0;
            bool matchColor = advanced;
            // The colour count never exceeds the holes and stops at 3, or at 4 in the advanced
            // section, so an advanced level with 5 holes still uses 4 colours.
            int colors = advanced ? Math.Min(holes, 4) : Math.Min(holes, 3);
            int colorDistractors = advanced && i >= 1 ? 1 : 0;
            var layout = i % 2 == 1 ? LayoutType.Horizontal : LayoutType.Vertical;
            // The condition is the same as for the reduced types, so trap doors fall on levels 2,
            // 5, 8 and so on, counted from zero.
            var reward = i % 3 == 2 ? RewardType.TrapDoor : RewardType.Balloons;
            levels.Add(new Level(holes, types, shapeDistractors, matchColor, colors, colorDistractors, layout, reward, 1));
        }
        return levels;
    }

    /// <summary>
    /// An iterator: nothing runs until the caller enumerates it, so an unknown kind throws at the
    /// first step and not at the call.
    /// </summary>
    public static IEnumerable<(string path, byte[] bytes)> Generate(JsonObject set, string prefix)
    {
        var kind = set["kind"]?.GetValue<string>();
        if (kind != "shapes-levels") throw new InvalidDataException($"unknown generated set '{kind}'");
        // References are written in lower case while the yielded paths keep their capitals, as
        // with "Sections.asset" and "sections.asset". The prefix is joined without a separator, so
        // a non-empty one must end in a slash.
        string refRoot = prefix.ToLowerInvariant();
        // Maps a section folder to its number of levels. A folder that is not listed counts as 0:
        // it gets no level files but keeps its row in the section table.
        var counts = set["levels"]?.AsObject() ?? new JsonObject();
        var hues = Palette.Hues;
        // Shape and hole textures share the index k, which keeps a pair on one hue; the hole's is
        // darkened to 0.85 of it.
        for (int k = 0; k < hues.Count; k++)
        {
            yield return ($"Colors/shape_{k}.png", Swatch(hues[k], 1f).EncodeToPNG());
            yield return ($"Colors/hole_{k}.png", Swatch(hues[k], 0.85f).EncodeToPNG());
        }
        // LevelAsset and TangramLevels both refer to put_in_hole_0 to put_in_hole_2, so a
        // different number of chimes means changing both.
        var chimes = new[] { new[] { 523.25, 659.25, 783.99 }, new[] { 587.33, 739.99, 880.0 }, new[] { 659.25, 830.61, 987.77 } };
        for (int k = 0; k < chimes.Length; k++)
            yield return ($"Audio/put_in_hole_{k}.wav", Generators.Generate(new JsonObject
            {
                ["kind"] = "chime",
                ["notes"] = new JsonArray(chimes[k].Select(n => (JsonNode)JsonValue.Create((float)n)!).ToArray()),
                ["duration"] = 0.45f,
            }));

        // Rows follow the order of Sections, which is the activity-id order, and include sections
        // without a folder; reordering the array changes which section an id means.
        var table = new JsonArray();
        foreach (var (name, path, beats) in Sections)
            table.Add(new JsonObject { ["name"] = name, ["path"] = path, ["navigationBeats"] = new JsonArray(beats.Select(b => (JsonNode)b).ToArray()) });
        yield return ("Sections.asset", Asset("Velk.ShapesColors.Sections", "Sections", new JsonObject { ["sections"] = table }));
        yield return ("GameSetting.asset", Asset("Velk.ShapesColors.GameSetting", "GameSetting", new JsonObject
        {
            ["gameScenePrefab"] = ShapesScene.GameSceneTemplate,
            ["mainCameraObject"] = ShapesScene.CameraRigTemplate,
            ["audioManagerObject"] = ShapesScene.AudioManagerTemplate,
            ["eventSystemPrefab"] = ShapesScene.EventSystemTemplate,
            ["LevelInfo"] = new JsonObject { ["$ref"] = refRoot + "sections.asset" },
        }));

        // These textures and sounds are yielded whatever the level counts are.
        foreach (var (rel, bytes) in BucketLevels.Textures()) yield return (rel, bytes);
        foreach (var (rel, bytes) in KindLevels.Sounds()) yield return (rel, bytes);
        foreach (var (name, path, _) in Sections)
        {
            if (path.Length == 0) continue;
            if (path == BucketLevels.Section)
            {
                int buckets = counts[path]?.GetValue<int>() ?? 0;
                var bucketRamp = BucketLevels.Ramp(buckets);
                // File names count from zero with at least two digits, such as "03.asset", so they
                // sort as text up to 99.
                for (int i = 0; i < bucketRamp.Count; i++)
                    yield return ($"{path}/{i.ToString("00", CultureInfo.InvariantCulture)}.asset", BucketLevels.LevelAsset(bucketRamp[i], path, i, refRoot));
                continue;
            }
            if (path == TangramLevels.Section)
            {
                var tangramRamp = TangramLevels.Ramp(counts[path]?.GetValue<int>() ?? 0);
                // Passing hues.Count keeps the level's texture references within the swatches
                // yielded above.
                for (int i = 0; i < tangramRamp.Count; i++)
                    yield return ($"{path}/{i.ToString("00", CultureInfo.InvariantCulture)}.asset", TangramLevels.LevelAsset(tangramRamp[i], path, i, refRoot, hues.Count));
                continue;
            }
            if (KindLevels.Handles(path))
            {
                // The level paths come complete from KindLevels, so they are passed on unchanged.
                foreach (var level in KindLevels.Levels(path, counts[path]?.GetValue<int>() ?? 0, refRoot)) yield return level;
                continue;
            }
            // Sections that no other class claims end here and use the ramp of this class.
            int count = counts[path]?.GetValue<int>() ?? 0;
            var ramp = Ramp(path, count);
            for (int i = 0; i < ramp.Count; i++)
                yield return ($"{path}/{i.ToString("00", CultureInfo.InvariantCulture)}.asset", LevelAsset(ramp[i], path, i, refRoot, hues.Count));
        }
    }

    private static byte[] LevelAsset(Level l, string section, int index, string refRoot, int colorCount)
    {
        // The advanced section draws on every outline; the others take just the first five, so the
        // order of ShapeOutlines.Names decides which shapes they get.
        int typeCount = section == "AdvancedShapes" ? ShapeOutlines.Names.Length : 5;
        var shapes = new JsonArray();
        var holes = new JsonArray();
        // Both pools are filled in one loop, so index t is the same type in shapes and in holes.
        for (int t = 0; t < typeCount; t++)
        {
            shapes.Add(ShapesTemplates.ShapeTemplate(t));
            holes.Add(ShapesTemplates.HoleTemplate(t));
        }
        // Builds one reference per colour. With the root "shapes/" and the stem "hole", k = 2
        // gives "shapes/colors/hole_2.png", the lower-case form of the path yielded by Generate.
        JsonArray Refs(string stem) => new(Enumerable.Range(0, colorCount).Select(k => (JsonNode)new JsonObject { ["$ref"] = $"{refRoot}colors/{stem}_{k}.png" }).ToArray());
        // The keys are field names of the type named in the Asset call below. Layout and reward
        // are written as enum names, so renaming an enum member changes the generated data.
        var fields = new JsonObject
        {
            ["shapesPrefabsPool"] = shapes,
            ["holePrefabsPool"] = holes,
            ["shapesColorTextures"] = Refs("shape"),
            ["holesColorTextures"] = Refs("hole"),
            ["noOfHoles"] = l.Holes,
            ["noOfHoleTypes"] = l.HoleTypes,
            ["noOfShapeDistractors"] = l.ShapeDistractors,
            ["matchColor"] = l.MatchColor,
            ["noOfDifferentColors"] = l.Colors,
            ["noOfColorDistractors"] = l.ColorDistractors,
            ["layoutType"] = l.Layout.ToString(),
            ["reward"] = l.Reward.ToString(),
            ["numOfReplayLevel"] = l.Replays,
            // Closer for few holes, so the shapes are big enough for small fingers.
            ["cameraSettings"] = new JsonObject { ["orthographicSize"] = l.Holes <= 3 ? 5.6f : 6.6f },
            ["shapePutInHoleAudioClips"] = new JsonArray(Enumerable.Range(0, 3).Select(k => (JsonNode)new JsonObject { ["$ref"] = $"{refRoot}audio/put_in_hole_{k}.wav" }).ToArray()),
        };
        // The asset's name joins section and index, as in "BasicShapes_03", while its file is
        // "BasicShapes/03.asset".
        return Asset("Velk.ShapesColors.BasicShapesLevelParameters", section + "_" + index.ToString("00", CultureInfo.InvariantCulture), fields);
    }

    /// <summary>
    /// Wraps fields in the envelope of "$type", "name" and "fields". A JsonObject can have a single
    /// parent, so the fields passed in cannot be reused in another asset.
    /// </summary>
    internal static byte[] Asset(string type, string name, JsonObject fields) =>
        Encoding.UTF8.GetBytes(new JsonObject { ["$type"] = type, ["name"] = name, ["fields"] = fields }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

    /// <summary>A colour texture: the hue with a soft top light, so flat faces still read as rounded.</summary>
    internal static Texture2D Swatch(Color hue, float k)
    {
        const int size = 32;
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Offsets are taken at pixel centres, so u and v run evenly from about -0.484 to
                // 0.484 on both sides of the middle.
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size - 0.5f;
                // The light falls off with distance from the centre, from nearly 1.06 in the
                // middle to about 0.95 in the corners.
                float light = 1.06f - 0.16f * MathF.Sqrt(u * u + v * v);
                // Clamping is needed because the light exceeds 1 near the middle: a full channel
                // with k = 1 would reach almost 1.06.
                tex.SetPixel(x, y, new Color(MathF.Min(1f, hue.R * k * light), MathF.Min(1f, hue.G * k * light), MathF.Min(1f, hue.B * k * light), 1f));
            }
        tex.Apply();
        return tex;
    }
}
